namespace Engine;

/// <summary>
/// An authored effect played as one piece: its particle systems, on its object and below it, start and
/// stop together. Effects that need more than a particle system's modules are built as several systems.
/// </summary>
public sealed class VisualEffect : Behaviour
{
    /// <summary>Restarts every system of the effect from the beginning of its cycle.</summary>
    public void Play()
    {
        foreach (var system in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            system.Stop(withChildren: false, ParticleStopBehavior.StopEmittingAndClear);
            system.Play(withChildren: false);
        }
    }

    public void Stop()
    {
        foreach (var system in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            system.Stop(withChildren: false);
    }

    /// <summary>Some system of the effect is still emitting or has particles alive.</summary>
    public bool IsAlive
    {
        get
        {
            foreach (var system in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
                if (system.IsAlive(withChildren: false)) return true;
            return false;
        }
    }
}
