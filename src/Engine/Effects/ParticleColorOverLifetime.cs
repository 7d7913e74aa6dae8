namespace Engine;

/// <summary>Tints each particle from <see cref="Start"/> at birth to <see cref="End"/> at death, on top of its start colour; fades out unless set otherwise.</summary>
[Serializable]
public sealed class ParticleColorOverLifetime
{
    public bool Enabled;
    public Color Start = Color.White;
    public Color End = new(1f, 1f, 1f, 0f);

    internal Color Evaluate(float age)
        => new(
            Start.R + (End.R - Start.R) * age,
            Start.G + (End.G - Start.G) * age,
            Start.B + (End.B - Start.B) * age,
            Start.A + (End.A - Start.A) * age);
}
