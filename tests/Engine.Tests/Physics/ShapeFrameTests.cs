using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// A trigger tested against many neighbours works its axes and segment out once: from those, every pair of
/// shapes overlaps exactly when the plain test, which works them out for each pair, says it does.
/// </summary>
public class ShapeFrameTests
{
    [Theory]
    // seed, first kind, second kind, how far apart the centres are scattered
    [InlineData(31UL, "box", "box", 2.5f)]
    [InlineData(37UL, "box", "capsule", 2.5f)]
    [InlineData(41UL, "capsule", "capsule", 2.5f)]
    [InlineData(43UL, "sphere", "capsule", 2f)]
    [InlineData(47UL, "sphere", "box", 2f)]
    [InlineData(53UL, "sphere", "sphere", 1.5f)]
    public void Shapes_overlap_from_their_frames_exactly_when_the_plain_test_says_they_do(ulong seed, string first, string second, float scatter)
    {
        var rng = new SplitMix(seed);
        int overlapping = 0, clear = 0;
        for (int n = 0; n < 4000; n++)
        {
            var a = RandomShapes.Make(rng, first, Vector3.Zero, 0.1f);
            var b = RandomShapes.Make(rng, second, new Vector3(rng.Range(-scatter, scatter), rng.Range(-scatter, scatter), rng.Range(-scatter, scatter)), 0.1f);
            bool expected = ShapeMath.Overlaps(a, b);
            Assert.Equal(expected, ShapeMath.Overlaps(a, ShapeFrame.Of(a), b, ShapeFrame.Of(b)));
            Assert.Equal(ShapeMath.Overlaps(b, a), ShapeMath.Overlaps(b, ShapeFrame.Of(b), a, ShapeFrame.Of(a)));
            if (expected) overlapping++; else clear++;
        }
        // Each row meets both answers many times, so neither a test always saying yes nor one always saying no passes.
        Assert.True(overlapping > 100 && clear > 100, $"{overlapping} overlapping, {clear} clear");
    }
}
