using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Everything that waits for the update stage: task delays and frame yields, routines, delayed calls by
/// name and work posted back from worker threads. One queue in the order the waits began, so
/// continuations due in the same update resume first-registered first.
/// </summary>
public sealed class UpdateScheduler
{
    /// <summary>Frame deltas are floats: a wait of 0.3 s ends after three frames of 0.1 s, not four.</summary>
    internal const double TimeEpsilon = 1e-6;

    internal abstract class Entry
    {
        internal int version;
        internal bool done;
        internal int startFrame; // the frame the wait began in, which never counts
        internal IResumeHint resumer; // asked ahead of the resumption for what it reads, if any
        /// <summary>Advances the wait; returns true when it resumed (or lapsed) and should leave the queue.</summary>
        internal abstract bool Tick(UpdateScheduler s, float scaledDelta, float realDelta);
    }

    private readonly struct Slot
    {
        public Slot(Entry e) { Entry = e; Version = e.version; }
        public readonly Entry Entry;
        public readonly int Version;
    }

    private readonly World _world;
    private readonly List<Slot> _slots = new();
    private readonly ConcurrentQueue<(SendOrPostCallback cb, object state)> _posted = new();
    private readonly Dictionary<GameBehaviour, List<RoutineEntry>> _routines = new();
    private readonly List<InvokeEntry> _invokes = new();
    private readonly Dictionary<(Type, string), MethodInfo> _methodCache = new();
    private readonly Stack<GameWait> _waitPool = new();
    // Waits made so far, waiting or pooled.
    private int _waitsMade;

    internal UpdateScheduler(World world) => _world = world;

    // How many places ahead the queue's walks ask for a wait: a fight's hundreds of shots and rockets each
    // wait on a pooled object of their own, lying all over the heap, and a walk reads every one.
    private const int WaitsAhead = 8;

    // Places ahead of the wait being resumed at which a waiting resumer's own fields are fetched, and at which
    // it is asked for what they lead to: the first reads the wait, asked for places before; the second, the resumer.
    private const int ResumerFarAhead = 5, ResumerNearAhead = 2;

    // How much of a resumer's own object is fetched: the fields of a game object with a few of its own.
    private const int ResumerReadBytes = 192;

    /// <summary>Number of waits in the queue, for tests and leak checks.</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var s in _slots) if (!s.Entry.done && s.Entry.version == s.Version) n++;
            return n;
        }
    }

    internal void Enqueue(Entry e)
    {
        e.version++;
        e.done = false;
        e.startFrame = _world.Time.FrameCount;
        _slots.Add(new Slot(e));
    }

    internal void Post(SendOrPostCallback cb, object state) => _posted.Enqueue((cb, state));

    /// <summary>The update stage: posted work, then every wait that began before this update.</summary>
    internal void RunUpdate(float scaledDelta, float realDelta)
    {
        int postedCount = _posted.Count;
        for (int i = 0; i < postedCount && _posted.TryDequeue(out var p); i++) p.cb(p.state);

        int count = _slots.Count;
        int frame = _world.Time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            if (i + WaitsAhead < count) CacheHints.Prefetch(_slots[i + WaitsAhead].Entry);
            if (i + ResumerFarAhead < count) CacheHints.PrefetchObject(_slots[i + ResumerFarAhead].Entry.resumer, ResumerReadBytes);
            if (i + ResumerNearAhead < count && _slots[i + ResumerNearAhead].Entry.resumer is { } resumer) AskAhead(resumer);
            var slot = _slots[i];
            var e = slot.Entry;
            if (e.done || e.version != slot.Version || e.startFrame == frame) continue;
            // A routine that waits again re-enters the queue under a new version; only the old slot ends.
            if (e.Tick(this, scaledDelta, realDelta) && e.version == slot.Version) e.done = true;
        }
        Compact();
    }

    // A hint that fails is a fault of its resumer, never of the wait being resumed.
    private void AskAhead(IResumeHint resumer)
    {
        try { resumer.PrefetchResume(); }
        catch (Exception ex) { _world.ReportFailure(ex); }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _slots.Count; r++)
        {
            if (r + WaitsAhead < _slots.Count) CacheHints.Prefetch(_slots[r + WaitsAhead].Entry);
            var s = _slots[r];
            if (s.Entry.done || s.Entry.version != s.Version) continue;
            _slots[w++] = s;
        }
        if (w < _slots.Count) _slots.RemoveRange(w, _slots.Count - w);
    }

    internal void Clear()
    {
        foreach (var s in _slots) s.Entry.done = true;
        _slots.Clear();
        _routines.Clear();
        _invokes.Clear();
        while (_posted.TryDequeue(out _)) { }
    }

    // ---------------- task waits ----------------

    internal bool OnMainThread => _world.IsMainThread;

    // Waits are made and read on the frame loop's thread only (a cancel from a worker hands the resumption
    // to the loop), so their pool needs no lock.
    internal void ReturnWait(GameWait w) => _waitPool.Push(w);

    private GameWait RentWait()
    {
        if (_waitPool.TryPop(out var w)) return w;
        _waitsMade++;
        return new GameWait(this);
    }

    /// <summary>
    /// Waits for <paramref name="count"/> more game async runs waiting at once, made now, with room for them in
    /// the pool and the queue: a run that resumes and waits again holds two places until the queue is tidied.
    /// </summary>
    internal void ReserveWaits(int count)
    {
        _waitsMade += count;
        _waitPool.EnsureCapacity(_waitsMade);
        _slots.EnsureCapacity(2 * _waitsMade);
        for (int i = 0; i < count; i++) _waitPool.Push(new GameWait(this));
    }

    /// <summary>Waits made so far, waiting or pooled, for tests.</summary>
    internal int WaitsMade => _waitsMade;

    /// <summary>Lets go of as many as <paramref name="count"/> waits in the pool.</summary>
    internal void ReleaseWaits(int count)
    {
        for (int i = 0; i < count && _waitPool.TryPop(out _); i++) _waitsMade--;
    }

    internal ValueTask Delay(double seconds, bool realtime, bool frameYield, CancellationToken token, IResumeHint resumer = null)
    {
        if (token.IsCancellationRequested) return ValueTask.FromCanceled(token);
        var e = StartWait(seconds, realtime, frameYield, token);
        e.resumer = resumer;
        return new ValueTask(e, e.Token);
    }

    /// <summary>A wait from the pool, armed and in the queue.</summary>
    internal GameWait StartWait(double seconds, bool realtime, bool frameYield, CancellationToken token = default)
    {
        var e = RentWait();
        e.resumer = null;
        e.Length = seconds;
        e.Elapsed = 0;
        e.Realtime = realtime;
        e.FrameYield = frameYield;
        e.Arm(token);
        Enqueue(e);
        return e;
    }

    // ---------------- routines ----------------

    internal sealed class RoutineEntry : Entry
    {
        internal GameBehaviour Owner;
        internal Routine Handle;
        internal readonly Stack<IEnumerator> Stack = new();
        internal object Wait;
        internal double Elapsed;

        internal override bool Tick(UpdateScheduler s, float scaledDelta, float realDelta)
        {
            if (Owner == null) { s.EndRoutine(this); return true; }
            switch (Wait)
            {
                case WaitForGameSeconds w:
                    Elapsed += scaledDelta;
                    if (Elapsed + TimeEpsilon < w.Seconds) return false;
                    break;
                case WaitForRealSeconds w:
                    Elapsed += realDelta;
                    if (Elapsed + TimeEpsilon < w.Seconds) return false;
                    break;
                case Routine r when !r.IsDone:
                    return false;
                case Task t when !t.IsCompleted:
                    return false;
            }
            s.Advance(this);
            return true;
        }
    }

    internal Routine StartRoutine(GameBehaviour owner, IEnumerator routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        if (owner == null || !owner.GameObject.ActiveInHierarchy)
        {
            _world.Logger.Error($"Routine of {owner?.Name} could not start: its object is inactive");
            return new Routine { IsDone = true };
        }
        var e = new RoutineEntry { Owner = owner, Handle = new Routine() };
        e.Stack.Push(routine);
        if (!_routines.TryGetValue(owner, out var list)) _routines[owner] = list = new List<RoutineEntry>();
        list.Add(e);
        e.Handle.Entry = e;
        Advance(e);
        return e.Handle;
    }

    /// <summary>Runs the routine until its next wait, then queues that wait.</summary>
    private void Advance(RoutineEntry e)
    {
        while (e.Stack.Count > 0)
        {
            if (e.Owner == null || e.Handle.IsDone) { EndRoutine(e); return; }
            var top = e.Stack.Peek();
            if (!top.MoveNext()) { e.Stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { e.Stack.Push(nested); continue; }
            e.Wait = y;
            e.Elapsed = 0;
            Enqueue(e);
            return;
        }
        EndRoutine(e);
    }

    private void EndRoutine(RoutineEntry e)
    {
        e.Handle.IsDone = true;
        e.done = true;
        if (e.Owner is not null && _routines.TryGetValue(e.Owner, out var list))
        {
            list.Remove(e);
            if (list.Count == 0) _routines.Remove(e.Owner);
        }
    }

    internal void StopRoutine(Routine r)
    {
        if (r?.Entry is RoutineEntry e && !r.IsDone) EndRoutine(e);
    }

    internal void StopRoutines(GameBehaviour owner)
    {
        if (!_routines.TryGetValue(owner, out var list)) return;
        foreach (var e in list.ToArray()) EndRoutine(e);
    }

    /// <summary>Number of live routines, for tests and leak checks.</summary>
    public int RoutineCount
    {
        get
        {
            int n = 0;
            foreach (var l in _routines.Values) n += l.Count;
            return n;
        }
    }

    // ---------------- delayed calls by method name ----------------

    internal sealed class InvokeEntry : Entry
    {
        internal GameBehaviour Owner;
        internal string Method;
        internal MethodInfo Info;
        internal double Length;
        internal double Elapsed;

        internal override bool Tick(UpdateScheduler s, float scaledDelta, float realDelta)
        {
            if (Owner == null) { s._invokes.Remove(this); return true; }
            Elapsed += scaledDelta;
            if (Elapsed + TimeEpsilon < Length) return false;
            s._invokes.Remove(this);
            Info.Invoke(Owner, null);
            return true;
        }
    }

    internal void Invoke(GameBehaviour owner, string method, float seconds)
    {
        var type = owner.GetType();
        if (!_methodCache.TryGetValue((type, method), out var info))
        {
            for (var t = type; t != null && info == null; t = t.BaseType)
                info = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            _methodCache[(type, method)] = info;
        }
        if (info == null)
        {
            _world.Logger.Error($"Trying to Invoke method: {type.Name}.{method} couldn't be called.");
            return;
        }
        var e = new InvokeEntry { Owner = owner, Method = method, Info = info, Length = seconds };
        _invokes.Add(e);
        Enqueue(e);
    }

    internal void CancelInvokes(GameBehaviour owner, string method)
    {
        for (int i = _invokes.Count - 1; i >= 0; i--)
        {
            var e = _invokes[i];
            if (!ReferenceEquals(e.Owner, owner) || (method != null && e.Method != method)) continue;
            e.done = true;
            _invokes.RemoveAt(i);
        }
    }

    internal bool IsInvoking(GameBehaviour owner, string method)
    {
        foreach (var e in _invokes)
            if (ReferenceEquals(e.Owner, owner) && e.Method == method) return true;
        return false;
    }
}

/// <summary>A running routine.</summary>
public sealed class Routine
{
    internal object Entry;
    public bool IsDone { get; internal set; }
}

/// <summary>Routine wait in scaled game time.</summary>
public sealed class WaitForGameSeconds
{
    public WaitForGameSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Routine wait in real time.</summary>
public sealed class WaitForRealSeconds
{
    public WaitForRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
