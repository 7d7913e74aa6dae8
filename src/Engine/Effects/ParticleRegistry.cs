using System.Numerics;

namespace Engine;

/// <summary>
/// The particle systems of one world, simulated once a frame after the tweens and before the
/// animators on scaled time, in enrolment order. Collision callbacks of a frame are raised after every
/// system has moved, so a callback that reads or rewrites particles sees a finished step. Also what a
/// renderer draws from: <see cref="Systems"/> and each system's <see cref="ParticleSystem.LiveParticles"/>.
/// </summary>
public sealed class ParticleRegistry
{
    private readonly World _world;
    private readonly EnrolmentList<ParticleSystem> _systems = new();
    private readonly List<(ParticleSystem System, GameObject Other)> _hits = new();
    private int _nextSeed;

    internal ParticleRegistry(World world) => _world = world;

    /// <summary>Every particle system in the world (templates never enrol); draw those that are <see cref="ParticleSystem.IsVisible"/>.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    /// <summary>World gravity for particles, times each system's gravity modifier.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The physics layer's collision test; none means particles collide with nothing.</summary>
    public IParticleCollisionSource CollisionSource { get; set; }

    internal void Add(ParticleSystem system) => _systems.Add(system);

    internal void Remove(ParticleSystem system) => _systems.Remove(system);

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
        foreach (var s in _systems)
        {
            try { s.Simulate(dt, this); }
            catch (Exception ex) { _world.ReportFailure(ex); }
        }
        RaiseHits();
    }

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
