using System.Numerics;

namespace Engine;

/// <summary>
/// The particle systems of one world, simulated once a frame after the tweens and before the
/// animators on scaled time, in enrolment order. Collision callbacks of a frame are raised after every
/// system has moved, so a callback that reads or rewrites particles sees a finished step. Also what a
/// renderer draws from: <see cref="Systems"/> and each system's <see cref="ParticleSystem.LiveParticles"/>.
/// Most systems of a busy arena sit stopped and empty on pooled shots and spent effects, so only those
/// awake are stepped: playing, with live particles, or with their object switched on or off since the
/// last step. A system wakes when something gives it work and falls asleep after a step that leaves it none.
/// </summary>
public sealed class ParticleRegistry
{
    private readonly World _world;
    private readonly EnrolmentList<ParticleSystem> _systems = new();
    private readonly List<(ParticleSystem System, GameObject Other)> _hits = new();
    // A particle hits one collider a step at most, so a step's hits are at most the particles that the
    // systems reporting them may hold: room for that many, made as each such system first steps.
    private int _hitRoom;
    private int _nextSeed;
    private int _nextSequence;
    // Awake systems in enrolment order; those woken since the last step wait in _waking, merged in at the next.
    private List<ParticleSystem> _awake = new();
    private List<ParticleSystem> _stillAwake = new();
    private readonly List<ParticleSystem> _waking = new();

    internal ParticleRegistry(World world) => _world = world;

    /// <summary>Every particle system in the world (templates never enrol); draw those that are <see cref="ParticleSystem.IsVisible"/>.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    /// <summary>World gravity for particles, times each system's gravity modifier.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The physics layer's collision test; none means particles collide with nothing.</summary>
    public IParticleCollisionSource CollisionSource { get; set; }

    internal void Add(ParticleSystem system)
    {
        if (!_systems.Add(system)) return;
        system.sequence = ++_nextSequence;
        // Room, with its making, for a step in which every system is awake at once.
        _awake.EnsureCapacity(_systems.Count);
        _stillAwake.EnsureCapacity(_systems.Count);
        _waking.EnsureCapacity(_systems.Count);
        Wake(system);
    }

    /// <summary>Has the system stepped from the next particle step on, until a step leaves it nothing to do.</summary>
    internal void Wake(ParticleSystem system)
    {
        if (system.awake || !system.IsEnrolled) return;
        system.awake = true;
        _waking.Add(system);
    }

    /// <summary>Wakes the systems whose object's activity follows <paramref name="go"/>'s, which just changed.</summary>
    internal void ActivityChanged(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem s)
            {
                s.activityChanged = true;
                Wake(s);
            }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // A child switched off by itself stays off whatever its parent does.
            if (child.activeSelf) ActivityChanged(child);
        }
    }

    internal void Remove(ParticleSystem system)
    {
        _systems.Remove(system);
        _hitRoom -= system.hitRoom;
        system.hitRoom = 0;
    }

    /// <summary>Room for the hits <paramref name="system"/> may report in one step, if it reports any.</summary>
    internal void MakeRoomForHits(ParticleSystem system)
    {
        var collision = system.Collision;
        if (system.hitRoom != 0 || !collision.Enabled || !collision.SendCollisionMessages) return;
        system.hitRoom = (ushort)Math.Clamp(system.Main.MaxParticles, 0, ushort.MaxValue);
        _hitRoom += system.hitRoom;
        _hits.EnsureCapacity(_hitRoom);
    }

    internal int NextSeed() => ++_nextSeed * 7919;

    internal void RecordHit(ParticleSystem system, GameObject other)
    {
        for (int i = 0; i < _hits.Count; i++)
            if (ReferenceEquals(_hits[i].System, system) && ReferenceEquals(_hits[i].Other, other)) return;
        _hits.Add((system, other));
    }

    internal void Step()
    {
        float dt = _world.Time.DeltaTime;
        if (_waking.Count > 1) _waking.Sort(BySequence);
        // The awake and the woken, merged in enrolment order; simulating calls no game code, so nothing
        // wakes or leaves while this runs.
        var awake = _awake;
        var next = _stillAwake;
        int a = 0, w = 0;
        while (a < awake.Count || w < _waking.Count)
        {
            ParticleSystem s;
            if (w == _waking.Count || (a < awake.Count && awake[a].sequence < _waking[w].sequence))
            {
                s = awake[a++];
                // A busy arena's systems and their particles lie all over the heap, and each step of one waits
                // for them: the systems a few places on are fetched while this one steps, the bursts' list and
                // first particles of one whose own object has come in by now, and the bursts of the next.
                if (a + 4 < awake.Count) CacheHints.PrefetchObject(awake[a + 4], ParticleSystem.FetchedBytes);
                if (a + 2 < awake.Count) awake[a + 2].FetchAhead();
                if (a < awake.Count) awake[a].FetchBursts();
            }
            else s = _waking[w++];
            if (!s.IsEnrolled) continue; // destroyed since it woke
            bool keep = true;
            try { keep = s.Simulate(dt, this); }
            catch (Exception ex) { _world.ReportFailure(ex); }
            if (keep) next.Add(s);
            else s.awake = false;
        }
        _waking.Clear();
        awake.Clear();
        // The two lists take turns: the one for the next step gets the room this one needed now, so a
        // crowd of effects coming awake again later grows neither.
        if (awake.Capacity < next.Capacity) awake.Capacity = next.Capacity;
        _awake = next;
        _stillAwake = awake;
        RaiseHits();
    }

    /// <summary>Systems the next particle step will step, for tests.</summary>
    internal int AwakeCount => _awake.Count + _waking.Count;

    // A comparison, not a comparer: sorting with a comparer makes a delegate of it on every sort.
    private static readonly Comparison<ParticleSystem> BySequence = static (x, y) => x.sequence.CompareTo(y.sequence);

    // One message per system and object per frame, however many particles hit it: to the system's own
    // object about the object hit, and to the object hit about the system's object.
    private void RaiseHits()
    {
        for (int i = 0; i < _hits.Count; i++)
        {
            var (system, other) = _hits[i];
            if (system.destroyed || other.destroyed) continue;
            var own = system.GameObject;
            Raise(own, other);
            if (!ReferenceEquals(own, other)) Raise(other, own);
        }
        _hits.Clear();
    }

    private void Raise(GameObject receiver, GameObject other)
    {
        var comps = receiver.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not GameBehaviour b || b.destroyed || !b.IsEnabledState) continue;
            try { b.OnParticleCollision(other); }
            catch (Exception ex) { _world.ReportFailure(ex); }
        }
    }
}
