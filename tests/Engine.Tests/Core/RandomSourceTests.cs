using Engine;

namespace Engine.Tests.Core;

/// <summary>
/// A seeded source draws the sequence every recorded replay was made with, and seeding it again starts
/// that sequence over in place, so an effect can have its generator made early and seeded late.
/// </summary>
public class RandomSourceTests
{
    [Theory]
    // seeds: zero, small, the particle registry's first two, negative, and the two ends of the range
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7919)]
    [InlineData(15838)]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_seeded_source_draws_the_platform_generators_sequence_for_its_seed(int seed)
    {
        // The platform's generator is the reference the game's replays were recorded with.
#pragma warning disable RS0030
        var reference = new Random(seed);
        var source = new RandomSource(seed);
        for (int i = 0; i < 4000; i++)
        {
            Assert.Equal(reference.NextSingle(), source.Fraction());
            Assert.Equal(reference.Next(3, 17), source.Range(3, 17));
            Assert.Equal((float)(reference.Next(0, 16777217) / 16777216.0), source.Value());
            // Wider than the numbers the sequence holds: two draws each.
            Assert.Equal(reference.Next(int.MinValue, int.MaxValue), source.Range(int.MinValue, int.MaxValue));
        }
#pragma warning restore RS0030
    }

    [Fact]
    public void Seeding_a_source_again_starts_its_sequence_over_and_allocates_nothing()
    {
        var source = new RandomSource(3);
        var first = Draws(source);
        source.Seed(11);
        var other = Draws(source);

        long before = GC.GetAllocatedBytesForCurrentThread();
        source.Seed(3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(first, Draws(source));
        Assert.NotEqual(first, other);
        Assert.Equal(first, Draws(new RandomSource(3)));
    }

    private static float[] Draws(RandomSource source)
    {
        var draws = new float[50];
        for (int i = 0; i < draws.Length; i++) draws[i] = i % 2 == 0 ? source.Fraction() : source.Range(0f, 5f);
        return draws;
    }
}
