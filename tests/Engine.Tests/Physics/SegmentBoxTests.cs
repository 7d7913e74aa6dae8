using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>The quick answer to whether a capsule's segment reaches a box agrees with measuring the distance in full.</summary>
public class SegmentBoxTests
{
    [Theory]
    // seed, how far the segments are scattered around the box
    [InlineData(1UL, 1.5f)]  // mostly crossing or grazing the box
    [InlineData(7UL, 4f)]    // mostly clear of it
    public void Whether_a_segment_is_within_reach_of_a_box_agrees_with_its_distance_even_at_the_edge_of_reach(ulong seed, float scatter)
    {
        var rng = new SplitMix(seed);
        int within = 0;
        for (int n = 0; n < 2000; n++)
        {
            var box = new WorldShape
            {
                Kind = ShapeKind.Box,
                Center = new Vector3(rng.Range(-20f, 20f), rng.Range(-2f, 2f), rng.Range(-20f, 20f)),
                Rotation = Quaternion.Normalize(new Quaternion(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f))),
                HalfExtents = new Vector3(rng.Range(0.05f, 1.5f), rng.Range(0.05f, 1.5f), rng.Range(0.05f, 1.5f)),
            };
            var a = box.Center + new Vector3(rng.Range(-scatter, scatter), rng.Range(-scatter, scatter), rng.Range(-scatter, scatter));
            var b = rng.Chance(0.1f) ? a : a + new Vector3(rng.Range(-2f, 2f), rng.Range(-2f, 2f), rng.Range(-2f, 2f));
            float distance = MathF.Sqrt(ShapeMath.SegmentBoxDistanceSquared(a, b, box));
            // Radii right at the distance, a hair either side of it, and well off it.
            foreach (float radius in new[] { distance, distance * (1f - 1e-6f), distance * (1f + 1e-6f), distance * 0.5f, distance + 0.3f, 0f })
            {
                bool reaches = ShapeMath.SegmentBoxDistanceSquared(a, b, box) <= radius * radius;
                Assert.Equal(reaches, ShapeMath.SegmentWithinBox(a, b, box, radius));
                if (reaches) within++;
            }
        }
        Assert.True(within > 2000, "many segments reach the box");
    }
}
