namespace Engine;

// The one place that draws from System.Random: every other draw in the engine and the game comes
// through a RandomSource, seeded by the world or by its owner, so a headless run replays exactly.
#pragma warning disable RS0030
/// <summary>The world's random generator: seedable, so a headless run replays exactly.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int? seed = null) => _random = seed.HasValue ? new Random(seed.Value) : new Random();

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        return min + (max - min) * Value();
    }

    /// <summary>An integer in [min, max): the top is excluded; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A value in [0, 1], both ends included.</summary>
    public float Value() => (float)(_random.Next(0, 16777217) / 16777216.0);

    /// <summary>A value in [0, 1), the top excluded: the particle systems' draws.</summary>
    public float Fraction() => _random.NextSingle();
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
