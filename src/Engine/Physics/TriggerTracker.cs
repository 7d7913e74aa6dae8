using System.Numerics;

namespace Engine;

/// <summary>
/// Trigger contacts, found by our own shape tests at each physics step and kept out of the solver.
/// <para>A pair counts when at least one collider is a trigger and at least one has a rigid body (kinematic or
/// not), the two are on different objects and not on the same body. Each collider is swept from where it
/// stood at the previous step to where it stands now, sampled finely enough for the thinner of the two, so
/// fast shots and far-moved kinematic cars do not pass through what they cross. A collider that was not live
/// at the previous step, or jumped further than <see cref="PhysicsWorld.JumpDistance"/>, is tested where it stands only:
/// a pooled shot placed at a muzzle has not travelled there.</para>
/// <para>Callbacks: enter in the first step of a contact, stay in each later step while it lasts, exit in the
/// first step it has ended, sent to both objects (each told of the other's collider), in the order the
/// contacts began. A contact also ends when one collider is disabled, deactivated or destroyed; then only
/// the side still live hears the exit. A behaviour is called only while it is enabled on an active object
/// whose collider is live, so an object switched off by an earlier callback of the step hears nothing more.</para>
/// </summary>
internal sealed class TriggerTracker
{
    private const float MinSampleSpacing = 0.01f;
    private const int MaxSamples = 128;

    private enum Kind : byte { Enter, Stay, Exit }

    private sealed class Pair
    {
        public Collider A, B;
        public long Key;
        public long SeenStep, EnteredStep;
    }

    private readonly struct Event
    {
        public Event(Collider a, Collider b, Kind kind) { A = a; B = b; Kind = kind; }
        public readonly Collider A, B;
        public readonly Kind Kind;
    }

    private struct Entry
    {
        public Collider Collider;
        public Bounds Swept;
    }

    private readonly Dictionary<long, Pair> _byKey = new();
    private readonly List<Pair> _pairs = new();
    private readonly Stack<Pair> _pool = new();
    private readonly List<Event> _events = new();
    private readonly BroadPhaseGrid _grid = new();
    private readonly BroadPhaseGrid _triggerGrid = new();
    private readonly List<int> _candidates = new();
    private Entry[] _entries = new Entry[64];
    private Entry[] _ordered = new Entry[64];
    private Entry[] _byRank = new Entry[64];
    private int _lastCount;
    private int _entryCount;

    public int ContactCount => _pairs.Count;

    /// <summary>Finds this step's contacts among the live colliders (their shapes already placed) and queues the callbacks.</summary>
    public void Detect(List<Collider> colliders, long step)
    {
        _entryCount = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.stepLive) continue;
            var end = c.stepShape;
            bool travelled = c.wasLive && Vector3.DistanceSquared(c.lastShape.Center, end.Center) <= PhysicsWorld.JumpDistance * PhysicsWorld.JumpDistance;
            c.sweepStart = travelled ? c.lastShape : end;
            var a = c.sweepStart.Bounds;
            var b = end.Bounds;
            if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
            _entries[_entryCount++] = new Entry { Collider = c, Swept = Bounds.FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max)) };
        }
        StartFromLastOrder(step);
        SortEntries();
        for (int i = 0; i < _entryCount; i++)
        {
            _entries[i].Collider.sortRank = i;
            _entries[i].Collider.sortStep = step;
        }

        // The grid only narrows the candidates: they come in the sorted order, so contacts that begin in
        // the same step are still met, and queue their enter callbacks, in the order a sweep along x gives.
        // Two solid colliders never make a contact, so a solid one need only look among the triggers.
        _grid.Clear();
        _triggerGrid.Clear();
        for (int i = 0; i < _entryCount; i++)
        {
            _grid.Add(i, _entries[i].Swept);
            if (_entries[i].Collider.IsTrigger) _triggerGrid.Add(i, _entries[i].Swept);
        }
        for (int i = 0; i < _entryCount; i++)
        {
            ref var ei = ref _entries[i];
            (ei.Collider.IsTrigger ? _grid : _triggerGrid).Query(ei.Swept, i, _candidates);
            for (int k = 0; k < _candidates.Count; k++)
            {
                ref var ej = ref _entries[_candidates[k]];
                if (!Counts(ei.Collider, ej.Collider) || !ei.Swept.Intersects(ej.Swept)) continue;
                if (Touch(ei.Collider, ej.Collider)) Mark(ei.Collider, ej.Collider, step);
            }
        }
        for (int i = 0; i < _entryCount; i++) _entries[i] = default;

        int w = 0;
        for (int r = 0; r < _pairs.Count; r++)
        {
            var p = _pairs[r];
            if (p.SeenStep == step)
            {
                _events.Add(new Event(p.A, p.B, p.EnteredStep == step ? Kind.Enter : Kind.Stay));
                _pairs[w++] = p;
                continue;
            }
            _events.Add(new Event(p.A, p.B, Kind.Exit));
            _byKey.Remove(p.Key);
            p.A = p.B = null;
            _pool.Push(p);
        }
        _pairs.RemoveRange(w, _pairs.Count - w);
    }

    /// <summary>
    /// Puts the entries in the order the last step's sort left them, those new since then after them in
    /// the order they joined, so the insertion sort only has to mend what moved: from the join order it
    /// would shift every entry past half the others, each step.
    /// </summary>
    private void StartFromLastOrder(long step)
    {
        if (_ordered.Length < _entries.Length) _ordered = new Entry[_entries.Length];
        if (_byRank.Length < _lastCount) _byRank = new Entry[Math.Max(_lastCount, _byRank.Length * 2)];
        int tail = _entries.Length;
        for (int i = 0; i < _entryCount; i++)
        {
            ref var e = ref _entries[i];
            var c = e.Collider;
            if (c.sortStep == step - 1 && c.sortRank < _lastCount && _byRank[c.sortRank].Collider == null) _byRank[c.sortRank] = e;
            else _ordered[--tail] = e; // backwards from the end, read back in join order below
        }
        int n = 0;
        for (int r = 0; r < _lastCount; r++)
        {
            if (_byRank[r].Collider == null) continue;
            _entries[n++] = _byRank[r];
            _byRank[r] = default;
        }
        for (int i = _entries.Length - 1; i >= tail; i--)
        {
            _entries[n++] = _ordered[i];
            _ordered[i] = default;
        }
        _lastCount = _entryCount;
    }

    /// <summary>Insertion sort by the swept boxes' left edge, then by join order: contacts change little between steps.</summary>
    private void SortEntries()
    {
        for (int i = 1; i < _entryCount; i++)
        {
            var e = _entries[i];
            float key = e.Swept.Min.X;
            int j = i - 1;
            while (j >= 0 && (_entries[j].Swept.Min.X > key || (_entries[j].Swept.Min.X == key && _entries[j].Collider.physicsOrder > e.Collider.physicsOrder)))
            {
                _entries[j + 1] = _entries[j];
                j--;
            }
            _entries[j + 1] = e;
        }
    }

    private static bool Counts(Collider a, Collider b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return false;
        if (a.stepBody == null && b.stepBody == null) return false;
        if (ReferenceEquals(a.GameObject, b.GameObject)) return false;
        return a.stepBody == null || !ReferenceEquals(a.stepBody, b.stepBody);
    }

    private static bool Touch(Collider a, Collider b)
    {
        ref readonly var a0 = ref a.sweepStart;
        ref readonly var a1 = ref a.stepShape;
        ref readonly var b0 = ref b.sweepStart;
        ref readonly var b1 = ref b.stepShape;
        float motion = Vector3.Distance(a1.Center - a0.Center, b1.Center - b0.Center)
            + WorldShape.TurnBetween(a0, a1) * a1.BoundingRadius
            + WorldShape.TurnBetween(b0, b1) * b1.BoundingRadius;
        float spacing = MathF.Max(MinSampleSpacing, 0.5f * MathF.Min(a1.Thickness, b1.Thickness));
        int samples = motion <= spacing ? 1 : (int)MathF.Min(MaxSamples, MathF.Ceiling(motion / spacing));
        for (int k = 1; k <= samples; k++)
        {
            float t = (float)k / samples;
            if (ShapeMath.Overlaps(WorldShape.Lerp(a0, a1, t), WorldShape.Lerp(b0, b1, t))) return true;
        }
        return false;
    }

    private void Mark(Collider x, Collider y, long step)
    {
        var (a, b) = x.physicsOrder < y.physicsOrder ? (x, y) : (y, x);
        long key = ((long)a.physicsOrder << 32) | (uint)b.physicsOrder;
        if (_byKey.TryGetValue(key, out var pair))
        {
            pair.SeenStep = step;
            return;
        }
        pair = _pool.Count > 0 ? _pool.Pop() : new Pair();
        pair.A = a;
        pair.B = b;
        pair.Key = key;
        pair.SeenStep = pair.EnteredStep = step;
        _byKey.Add(key, pair);
        _pairs.Add(pair);
    }

    /// <summary>Raises the queued callbacks; failures are reported and the rest still run.</summary>
    public void Dispatch(World world)
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(world, e.A, e.B, e.Kind);
            Deliver(world, e.B, e.A, e.Kind);
        }
        _events.Clear();
    }

    private static void Deliver(World world, Collider self, Collider other, Kind kind)
    {
        var go = self.GameObject;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!self.IsLive) return;
            if (comps[i] is not GameBehaviour b || b.destroyed || !b.IsEnabledState) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: b.OnTriggerEnter(other); break;
                    case Kind.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { world.ReportFailure(ex); }
        }
    }
}
