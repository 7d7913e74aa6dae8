using System.Runtime.ExceptionServices;
using System.Threading.Tasks.Sources;

namespace Engine;

/// <summary>
/// The pooled home of one run of a game async method that had to wait: the state machine, its outcome and
/// whoever awaits it. It is handed back to its pool when the awaiter reads the outcome, so a shot or a
/// flight that waits every frame reuses the same few boxes instead of leaving one behind per run.
/// </summary>
internal abstract class GameTaskBox<TResult> : IValueTaskSource, IValueTaskSource<TResult>
{
    // Marks a box whose outcome arrived before anyone awaited it, so a late awaiter resumes at once.
    private static readonly Action<object> Completed = static _ => { };

    private short _version;
    private bool _done;
    private TResult _result;
    private ExceptionDispatchInfo _failure;
    private Action<object> _continuation;
    private object _continuationState;

    internal short Version => _version;

    internal void SetResult(TResult result)
    {
        _result = result;
        Signal();
    }

    internal void SetException(Exception failure)
    {
        _failure = ExceptionDispatchInfo.Capture(failure);
        Signal();
    }

    // The awaiter resumes right here, on the frame loop, as it would after a completed task awaited on
    // the loop's own context: it runs inside the update that completed the wait, in the queue's order.
    private void Signal()
    {
        _done = true;
        var continuation = Interlocked.Exchange(ref _continuation, Completed);
        if (continuation == null) return;
        var state = _continuationState;
        _continuationState = null;
        continuation(state);
    }

    public ValueTaskSourceStatus GetStatus(short token)
    {
        Check(token);
        if (!_done) return ValueTaskSourceStatus.Pending;
        if (_failure == null) return ValueTaskSourceStatus.Succeeded;
        return _failure.SourceException is OperationCanceledException ? ValueTaskSourceStatus.Canceled : ValueTaskSourceStatus.Faulted;
    }

    public void OnCompleted(Action<object> continuation, object state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        Check(token);
        _continuationState = state;
        if (Interlocked.CompareExchange(ref _continuation, continuation, null) == null) return;
        _continuationState = null;
        continuation(state);
    }

    public TResult GetResult(short token)
    {
        Check(token);
        if (!_done) throw new InvalidOperationException("A game task's outcome was read before it finished: await it instead");
        var result = _result;
        var failure = _failure;
        Recycle();
        failure?.Throw();
        return result;
    }

    void IValueTaskSource.GetResult(short token) => GetResult(token);

    private void Check(short token)
    {
        if (token != _version) throw new InvalidOperationException("A game task was awaited twice, or after it was read: a pooled task may be awaited once only");
    }

    private void Recycle()
    {
        _version++;
        _done = false;
        _result = default;
        _failure = null;
        _continuation = null;
        _continuationState = null;
        Return();
    }

    /// <summary>Drops the state machine's references and puts the box back in its pool.</summary>
    private protected abstract void Return();
}
