namespace Engine.Tests.Physics;

/// <summary>A small seeded generator of our own, so a randomised scene is the same on every machine and runtime.</summary>
internal sealed class SplitMix
{
    private ulong _state;

    public SplitMix(ulong seed) => _state = seed;

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>In [min, max).</summary>
    public float Range(float min, float max) => min + (float)((Next() >> 40) / (double)(1UL << 24)) * (max - min);

    /// <summary>In [0, count).</summary>
    public int Below(int count) => (int)(Next() % (ulong)count);

    public bool Chance(float p) => Range(0f, 1f) < p;
}
