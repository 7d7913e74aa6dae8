using System.Threading.Tasks.Sources;

namespace Engine;

/// <summary>
/// One delay or frame yield in the scheduler's queue, and the source of the <see cref="ValueTask"/> its
/// awaiter holds. The scheduler keeps finished ones for the next wait, so a rocket waiting for every
/// frame of its flight, or a shot waiting out its life, allocates nothing once the pool has grown.
/// </summary>
internal sealed class GameWait : UpdateScheduler.Entry, IValueTaskSource
{
    private readonly UpdateScheduler _scheduler;
    private short _token;
    private int _finished;
    private bool _cancelled;
    private CancellationToken _cancellation;
    private CancellationTokenRegistration _registration;
    private Action<object> _continuation;
    private object _continuationState;

    internal double Length;
    internal double Elapsed;
    internal bool Realtime;
    internal bool FrameYield;

    internal GameWait(UpdateScheduler scheduler) => _scheduler = scheduler;

    internal short Token => _token;

    internal void Arm(CancellationToken token)
    {
        _finished = 0;
        _cancelled = false;
        _cancellation = token;
        // A long-lived owner's source hands its freed registration slots to the next wait: no allocation.
        if (token.CanBeCanceled) _registration = token.UnsafeRegister(static w => ((GameWait)w).OnCancelled(), this);
    }

    internal override bool Tick(UpdateScheduler s, float scaledDelta, float realDelta)
    {
        if (!FrameYield)
        {
            Elapsed += Realtime ? realDelta : scaledDelta;
            if (Elapsed + UpdateScheduler.TimeEpsilon < Length) return false;
        }
        if (Interlocked.Exchange(ref _finished, 1) != 0) return true;
        _registration.Dispose();
        _registration = default;
        Resume();
        return true;
    }

    /// <summary>
    /// Ends the wait before its time, on the frame loop, if it is still in its use <paramref name="use"/>
    /// (the queue's count of its starts): the awaiter resumes now, as it would at its time.
    /// </summary>
    internal bool EndEarly(int use)
    {
        if (version != use || done || Interlocked.Exchange(ref _finished, 1) != 0) return false;
        done = true;
        _registration.Dispose();
        _registration = default;
        Resume();
        return true;
    }

    private void OnCancelled()
    {
        if (Interlocked.Exchange(ref _finished, 1) != 0) return;
        done = true;
        _cancelled = true;
        _registration = default;
        // A cancel on the frame loop ends the awaiter at once, as a cancelled task would; one from a
        // worker thread hands it to the loop's next update.
        if (_scheduler.OnMainThread) Resume();
        else _scheduler.Post(static w => ((GameWait)w).Resume(), this);
    }

    // The awaiter resumes inline, inside the update (or the cancel) that ended the wait: the order of the
    // queue is the order of the resumptions.
    private void Resume()
    {
        var continuation = Interlocked.Exchange(ref _continuation, Resumed);
        if (continuation == null) return;
        var state = _continuationState;
        _continuationState = null;
        continuation(state);
    }

    // Marks a wait that ended before anyone awaited it, so a late awaiter resumes at once.
    private static readonly Action<object> Resumed = static _ => { };

    public ValueTaskSourceStatus GetStatus(short token)
    {
        Check(token);
        if (Volatile.Read(ref _continuation) != Resumed) return ValueTaskSourceStatus.Pending;
        return _cancelled ? ValueTaskSourceStatus.Canceled : ValueTaskSourceStatus.Succeeded;
    }

    public void OnCompleted(Action<object> continuation, object state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        Check(token);
        _continuationState = state;
        if (Interlocked.CompareExchange(ref _continuation, continuation, null) == null) return;
        _continuationState = null;
        continuation(state);
    }

    public void GetResult(short token)
    {
        Check(token);
        if (Volatile.Read(ref _continuation) != Resumed) throw new InvalidOperationException("A game wait was read before it ended: await it instead");
        bool cancelled = _cancelled;
        var cancellation = _cancellation;
        _token++;
        _continuation = null;
        _continuationState = null;
        _cancellation = default;
        // A wait back in the pool holds on to no one.
        resumer = null;
        _scheduler.ReturnWait(this);
        if (cancelled) throw new TaskCanceledException("A task was canceled.", null, cancellation);
    }

    private void Check(short token)
    {
        if (token != _token) throw new InvalidOperationException("A game wait was awaited twice, or after it ended: await each wait once");
    }
}
