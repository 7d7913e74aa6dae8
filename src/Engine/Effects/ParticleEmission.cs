namespace Engine;

/// <summary>How many particles a playing system makes: a steady rate and bursts at set times of the cycle.</summary>
[Serializable]
public sealed class ParticleEmission
{
    public bool Enabled = true;
    /// <summary>Particles per second of the system's time.</summary>
    public float RateOverTime = 10f;
    public List<ParticleBurst> Bursts = new();
}
