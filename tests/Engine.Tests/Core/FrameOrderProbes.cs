using System.Collections.ObjectModel;
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

/// <summary>
/// A journal of one frame's events. Services that call no game code (physics, agents, cameras) are
/// watched instead: before each entry, and at <see cref="Flush"/>, a watched value that changed since the
/// last look writes the watcher's name, so it lands between the callbacks that bracket the service's step.
/// </summary>
internal sealed class FrameJournal : Collection<string>
{
    private readonly List<(string Name, Func<Vector3> Probe, Vector3 Seen)> _watched = new();

    public void Watch(string name, Func<Vector3> probe) => _watched.Add((name, probe, probe()));

    public void Flush()
    {
        for (int i = 0; i < _watched.Count; i++)
        {
            var (name, probe, seen) = _watched[i];
            var now = probe();
            if (now == seen) continue;
            _watched[i] = (name, probe, now);
            base.InsertItem(Count, name);
        }
    }

    protected override void InsertItem(int index, string item)
    {
        Flush();
        base.InsertItem(Count, item);
    }
}

/// <summary>Writes its callbacks, and the particle hits its object takes, into a <see cref="FrameJournal"/>.</summary>
internal sealed class FrameProbe : GameBehaviour
{
    public FrameJournal Journal;
    public string Label = "a";

    protected internal override void OnCreate() => Journal.Add($"{Label}.create");
    protected internal override void OnEnabled() => Journal.Add($"{Label}.enable");
    protected internal override void OnStart() => Journal.Add($"{Label}.start");
    protected internal override void OnUpdate() => Journal.Add($"{Label}.update");
    protected internal override void OnAfterUpdate() => Journal.Add($"{Label}.after");
    protected internal override void OnDisabled() => Journal.Add($"{Label}.disable");
    protected internal override void OnDestroyed() => Journal.Add($"{Label}.destroy");
    protected internal override void OnParticleCollision(GameObject other) => Journal.Add("particles");
}

/// <summary>An input device that notes every time the frame reads it.</summary>
internal sealed class JournalingInput : IInputSource
{
    public FrameJournal Journal;
    public void Poll(InputState state) => Journal.Add("input");
}

/// <summary>A collision test every particle fails at once: it hits the system's own object.</summary>
internal sealed class EverythingHits : IParticleCollisionSource
{
    public GameObject Object;

    public bool Cast(Vector3 from, Vector3 to, float radius, int layerMask, out ParticleHit hit)
    {
        hit = new ParticleHit(Object, to, Vector3.UnitY);
        return true;
    }
}
