namespace Engine;

/// <summary>
/// Tints each particle from <see cref="Start"/> at birth to <see cref="End"/> at death, on top of its start
/// colour; fades out unless set otherwise. Read at every step, so the system keeps these too and each change is passed on to it.
/// </summary>
[Serializable]
public sealed class ParticleColorOverLifetime
{
    [Serialized] private bool _enabled;
    [Serialized] private Color _start = Color.White;
    [Serialized] private Color _end = new(1f, 1f, 1f, 0f);
    internal ParticleSystem owner;

    public bool Enabled
    {
        get => _enabled;
        set { _enabled = value; owner?.SettingsChanged(); }
    }

    public Color Start
    {
        get => _start;
        set { _start = value; owner?.SettingsChanged(); }
    }

    public Color End
    {
        get => _end;
        set { _end = value; owner?.SettingsChanged(); }
    }

    internal Color Evaluate(float age)
        => new(
            Start.R + (End.R - Start.R) * age,
            Start.G + (End.G - Start.G) * age,
            Start.B + (End.B - Start.B) * age,
            Start.A + (End.A - Start.A) * age);
}
