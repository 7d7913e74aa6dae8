namespace Engine;

/// <summary>
/// How many particles a playing system makes: a steady rate and bursts at set times of the cycle. Read at
/// every step, so the system keeps them too and each change is passed on to it. The bursts' list is the
/// system's own as well: adding to it, or setting a new one, takes effect at the next step.
/// </summary>
[Serializable]
public sealed class ParticleEmission
{
    [Serialized] private bool _enabled = true;
    [Serialized] private float _rateOverTime = 10f;
    [Serialized] private List<ParticleBurst> _bursts = new();
    internal ParticleSystem owner;

    public bool Enabled
    {
        get => _enabled;
        set { _enabled = value; owner?.SettingsChanged(); }
    }

    /// <summary>Particles per second of the system's time.</summary>
    public float RateOverTime
    {
        get => _rateOverTime;
        set { _rateOverTime = value; owner?.SettingsChanged(); }
    }

    public List<ParticleBurst> Bursts
    {
        get => _bursts;
        set { _bursts = value; owner?.SettingsChanged(); }
    }
}
