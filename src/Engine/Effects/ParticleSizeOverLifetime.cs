namespace Engine;

/// <summary>
/// Scales each particle's start size from <see cref="Start"/> at birth to <see cref="End"/> at death; shrinks
/// to nothing unless set otherwise. Read at every step, so the system keeps these too and each change is passed on to it.
/// </summary>
[Serializable]
public sealed class ParticleSizeOverLifetime
{
    [Serialized] private bool _enabled;
    [Serialized] private float _start = 1f;
    [Serialized] private float _end;
    internal ParticleSystem owner;

    public bool Enabled
    {
        get => _enabled;
        set { _enabled = value; owner?.SettingsChanged(); }
    }

    public float Start
    {
        get => _start;
        set { _start = value; owner?.SettingsChanged(); }
    }

    public float End
    {
        get => _end;
        set { _end = value; owner?.SettingsChanged(); }
    }

    internal float Evaluate(float age) => Start + (End - Start) * age;
}
