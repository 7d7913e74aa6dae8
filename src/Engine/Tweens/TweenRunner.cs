namespace Engine;

/// <summary>
/// The tweens of one world, advanced once a frame at the update stage (after the continuations and
/// the agents) in the order they were made. Made on first use, so a world without tweens carries none. A tween leaves the list when it completes, is killed or joins a sequence;
/// the list keeps still under a pass, which is what makes killing safe from inside any tween callback.
/// Kills and look-ups by id or target go through an index of the running tweens, so their cost is that
/// of the tweens they find, not of all that are running; they still stop those tweens in the order a
/// walk of the running order (and of each sequence's timeline within it) would meet them.
/// </summary>
public sealed class TweenRunner
{
    internal readonly World world;
    private readonly EnrolmentList<Tween> _tweens = new(); // running, not nested in a sequence
    internal readonly TweenIndex index = new(); // running, nested ones too
    private long _enrolments;
    // One list per kill going on: a kill that completes tweens runs their callbacks, which may kill again.
    private readonly List<List<Tween>> _found = new();
    private int _kills;
    private uint _shakeSeed;

    internal TweenRunner(World world) => this.world = world;

    /// <summary>Running tweens and sequences, nested ones not counted; for tests and leak checks.</summary>
    public int ActiveCount => _tweens.Count;

    internal T Add<T>(T tween) where T : Tween
    {
        tween.runner = this;
        Readmit(tween);
        return tween;
    }

    /// <summary>A tween (new, or ended and set going again) starts running: top-level ones at the end of the running order.</summary>
    internal void Readmit(Tween tween)
    {
        index.Add(tween);
        if (tween.parent != null) return;
        tween.createdFrame = world.Time.FrameCount;
        tween.enrolledAt = ++_enrolments;
        _tweens.Add(tween);
    }

    /// <summary>A running top-level tween set going again: it moves to the end of the running order, as if it had left and joined again.</summary>
    internal void Requeue(Tween tween)
    {
        _tweens.Remove(tween);
        tween.createdFrame = world.Time.FrameCount;
        tween.enrolledAt = ++_enrolments;
        _tweens.Add(tween);
    }

    /// <summary>A transform tween: <paramref name="remade"/> made again when it may be, else a new one.</summary>
    internal Tween Remake(Tween remade, Transform transform, TransformTween.Channel channel, System.Numerics.Vector3 to, float duration)
    {
        if (remade is not TransformTween old || old.runner != this || !old.CanBeRemade)
            return Add(new TransformTween(transform, channel, to, duration));
        old.Remake(transform, channel, to, duration);
        return old;
    }

    /// <summary>It joined a sequence, which plays it from now on.</summary>
    internal void Drop(Tween tween) => _tweens.Remove(tween);

    /// <summary>It completed or was killed.</summary>
    internal void Retire(Tween tween)
    {
        _tweens.Remove(tween);
        index.Remove(tween);
    }

    internal uint NextShakeSeed() => ++_shakeSeed;

    internal void Update()
    {
        float scaled = world.Time.DeltaTime;
        float real = world.Time.UnscaledDeltaTime;
        int frame = world.Time.FrameCount;
        foreach (var t in _tweens) // tweens made during this pass wait for the next frame
        {
            if (!t.IsActive || t.parent != null || t.createdFrame == frame) continue;
            float delta = t.realtime ? real : scaled;
            // Stood still (time scale 0): nothing moves and no update callback runs.
            if (delta <= 0f && t.started) continue;
            t.elapsed += delta;
            try { t.Goto(t.elapsed); }
            catch (Exception ex)
            {
                world.ReportFailure(ex);
                t.StopQuietly();
            }
        }
    }

    internal int Kill(object idOrTarget, bool complete)
    {
        if (idOrTarget == null) return 0;
        long walkBegan = _enrolments; // tweens that join from here on are not met, as in a walk
        if (_kills == _found.Count) _found.Add(new List<Tween>());
        var found = _found[_kills++];
        try
        {
            Gather(idOrTarget, found);
            int n = 0;
            for (int i = 0; i < found.Count; i++)
            {
                var t = found[i];
                if (!IsMet(t, idOrTarget, walkBegan, killing: true)) continue;
                t.Kill(complete);
                n++;
            }
            return n;
        }
        finally
        {
            found.Clear();
            _kills--;
        }
    }

    internal bool IsTweening(object idOrTarget)
    {
        if (idOrTarget == null) return false;
        for (var t = index.FirstWithId(idOrTarget); t != null; t = t.idNext)
            if (IsMet(t, idOrTarget, long.MaxValue, killing: false)) return true;
        for (var t = index.FirstWithTarget(idOrTarget); t != null; t = t.targetNext)
            if (IsMet(t, idOrTarget, long.MaxValue, killing: false)) return true;
        return false;
    }

    // The running tweens that carry the id or target, each once, in the order a walk would meet them.
    private void Gather(object idOrTarget, List<Tween> found)
    {
        for (var t = index.FirstWithId(idOrTarget); t != null; t = t.idNext) found.Add(t);
        for (var t = index.FirstWithTarget(idOrTarget); t != null; t = t.targetNext)
            if (!TweenIndex.SameId(t.id, idOrTarget)) found.Add(t); // else it is in the id chain already
        // Insertion sort: the chains are nearly in running order already, and short.
        for (int i = 1; i < found.Count; i++)
        {
            var t = found[i];
            int j = i - 1;
            for (; j >= 0 && WalkOrder(found[j], t) > 0; j--) found[j + 1] = found[j];
            found[j + 1] = t;
        }
    }

    /// <summary>
    /// Whether a walk begun at <paramref name="walkBegan"/> would reach <paramref name="tween"/> and find it
    /// matching now: it runs and matches, every sequence round it runs, the outermost one was in the running
    /// order when the walk began, and (for a kill) none of those sequences matches, which would be killed whole instead.
    /// </summary>
    private bool IsMet(Tween tween, object idOrTarget, long walkBegan, bool killing)
    {
        if (!tween.IsActive || !tween.Matches(idOrTarget)) return false;
        var outer = tween;
        while (outer.parent != null)
        {
            outer = outer.parent;
            if (!outer.IsActive || (killing && outer.Matches(idOrTarget))) return false;
        }
        return outer.runner == this && outer.enrolledAt <= walkBegan && _tweens.Contains(outer);
    }

    // Running order first, then each sequence's timeline; a sequence comes before the tweens it holds.
    private static int WalkOrder(Tween a, Tween b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int da = Depth(a), db = Depth(b);
        Tween x = a, y = b;
        for (; da > db; da--) x = x.parent;
        for (; db > da; db--) y = y.parent;
        if (ReferenceEquals(x, y)) return ReferenceEquals(x, a) ? -1 : 1;
        while (!ReferenceEquals(x.parent, y.parent))
        {
            x = x.parent;
            y = y.parent;
        }
        if (x.parent == null) return x.enrolledAt.CompareTo(y.enrolledAt);
        return x.parent.IndexOf(x).CompareTo(x.parent.IndexOf(y));
    }

    private static int Depth(Tween tween)
    {
        int d = 0;
        for (var t = tween.parent; t != null; t = t.parent) d++;
        return d;
    }

    internal int KillAll(bool complete)
    {
        int n = 0;
        foreach (var t in _tweens)
        {
            if (!t.IsActive || t.parent != null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }
}
