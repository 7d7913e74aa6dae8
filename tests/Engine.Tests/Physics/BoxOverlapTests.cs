using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>The written-out box test answers as the separating-axis test written as loops over the axes does.</summary>
public class BoxOverlapTests
{
    [Theory]
    // seed, how far apart the centres are scattered, whether the two boxes share one turn (parallel edges)
    [InlineData(3UL, 1f, false)]   // mostly overlapping
    [InlineData(11UL, 3f, false)]  // about as many clear as overlapping, many near the edge
    [InlineData(19UL, 3f, true)]   // parallel faces and edges, where the edge axes degenerate
    [InlineData(23UL, 8f, false)]  // mostly clear
    public void Two_boxes_overlap_exactly_when_no_axis_of_the_plain_test_separates_them(ulong seed, float scatter, bool sameTurn)
    {
        var rng = new SplitMix(seed);
        int overlapping = 0, clear = 0;
        for (int n = 0; n < 4000; n++)
        {
            var a = RandomBox(rng, Vector3.Zero);
            var b = RandomBox(rng, new Vector3(rng.Range(-scatter, scatter), rng.Range(-scatter, scatter), rng.Range(-scatter, scatter)));
            if (sameTurn) b.Rotation = a.Rotation;
            // Pulled in or pushed out to just touch along x, so the comparisons at the edge of reach are met too.
            if (rng.Chance(0.25f)) b.Center = a.Center + Vector3.Transform(new Vector3(a.HalfExtents.X + b.HalfExtents.X, 0f, 0f), a.Rotation);
            bool expected = PlainSeparatingAxes(a, b);
            Assert.Equal(expected, ShapeMath.BoxesOverlap(a, b));
            Assert.Equal(PlainSeparatingAxes(b, a), ShapeMath.BoxesOverlap(b, a));
            if (expected) overlapping++; else clear++;
        }
        // Each row meets both answers many times, so neither a test always saying yes nor one always saying no passes.
        Assert.True(overlapping > 100 && clear > 100, $"{overlapping} overlapping, {clear} clear");
    }

    private static WorldShape RandomBox(SplitMix rng, Vector3 center) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        Rotation = Quaternion.Normalize(new Quaternion(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f))),
        HalfExtents = new Vector3(rng.Range(0.05f, 2f), rng.Range(0.05f, 2f), rng.Range(0.05f, 2f)),
    };

    /// <summary>Fifteen candidate axes visited in loops, each product kept in a table: the test as first written.</summary>
    private static bool PlainSeparatingAxes(in WorldShape a, in WorldShape b)
    {
        const float parallel = 1e-6f;
        var ax = new[] { Vector3.Transform(Vector3.UnitX, a.Rotation), Vector3.Transform(Vector3.UnitY, a.Rotation), Vector3.Transform(Vector3.UnitZ, a.Rotation) };
        var bx = new[] { Vector3.Transform(Vector3.UnitX, b.Rotation), Vector3.Transform(Vector3.UnitY, b.Rotation), Vector3.Transform(Vector3.UnitZ, b.Rotation) };
        float[] ha = { a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z };
        float[] hb = { b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z };
        var r = new float[9];
        var absR = new float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ax[i], bx[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + parallel;
            }
        var d = b.Center - a.Center;
        float[] t = { Vector3.Dot(d, ax[0]), Vector3.Dot(d, ax[1]), Vector3.Dot(d, ax[2]) };
        for (int i = 0; i < 3; i++)
        {
            float rb = hb[0] * absR[i * 3] + hb[1] * absR[i * 3 + 1] + hb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ha[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ha[0] * absR[j] + ha[1] * absR[3 + j] + ha[2] * absR[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + hb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ha[i1] * absR[i2 * 3 + j] + ha[i2] * absR[i1 * 3 + j];
                float rb = hb[j1] * absR[i * 3 + j2] + hb[j2] * absR[i * 3 + j1];
                float tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }
}
