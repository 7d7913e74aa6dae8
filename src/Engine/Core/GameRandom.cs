namespace Engine;

// The one place that draws from System.Random: every other draw in the engine and the game comes
// through a RandomSource, seeded by the world or by its owner, so a headless run replays exactly.
#pragma warning disable RS0030
/// <summary>The world's random generator: seedable, so a headless run replays exactly.</summary>
public sealed class RandomSource
{
    // Seeded, the sequence of our own that seeds again in place; unseeded, the platform's.
    private SubtractiveSequence _sequence;
    private Random _unseeded;

    public RandomSource(int? seed = null)
    {
        if (seed.HasValue) _sequence = new SubtractiveSequence(seed.Value);
        else _unseeded = new Random();
    }

    /// <summary>Starts the sequence of <paramref name="seed"/> over; a source that was seeded before makes nothing new.</summary>
    public void Seed(int seed)
    {
        if (_sequence == null) _sequence = new SubtractiveSequence(seed);
        else _sequence.Seed(seed);
        _unseeded = null;
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        return min + (max - min) * Value();
    }

    /// <summary>An integer in [min, max): the top is excluded; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : Next(min, max);

    /// <summary>A value in [0, 1], both ends included.</summary>
    public float Value() => (float)(Next(0, 16777217) / 16777216.0);

    /// <summary>A value in [0, 1), the top excluded: the particle systems' draws.</summary>
    public float Fraction() => _sequence != null ? _sequence.NextSingle() : _unseeded.NextSingle();

    private int Next(int min, int max) => _sequence != null ? _sequence.Next(min, max) : _unseeded.Next(min, max);
}
#pragma warning restore RS0030

/// <summary>The running world's random generator, for game code.</summary>
public static class GameRandom
{
    public static float Range(float min, float max) => World.Required.Random.Range(min, max);
    public static int Range(int min, int max) => World.Required.Random.Range(min, max);
    public static float Value => World.Required.Random.Value();
    public static void Seed(int seed) => World.Required.Random.Seed(seed);
}
