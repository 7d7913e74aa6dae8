namespace Engine;

/// <summary>Scales each particle's start size from <see cref="Start"/> at birth to <see cref="End"/> at death; shrinks to nothing unless set otherwise.</summary>
[Serializable]
public sealed class ParticleSizeOverLifetime
{
    public bool Enabled;
    public float Start = 1f;
    public float End;

    internal float Evaluate(float age) => Start + (End - Start) * age;
}
