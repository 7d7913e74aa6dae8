using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// A trigger's sweep passes by a sample on the way only when the two shapes, placed there unturned and one
/// grown by both turn reaches, miss each other: no sample at which the turned shapes themselves meet is
/// ever passed by, however far the two turned and travelled.
/// </summary>
public class SweepSampleTests
{
    private const int Samples = 8;

    [Theory]
    // seed, first kind, second kind, how far each turns at most (radians), how far out the pair stands
    [InlineData(81UL, "capsule", "capsule", 0.3f, 0f)]    // shots passing shots
    [InlineData(83UL, "box", "capsule", 0.3f, 0f)]        // a car or a zone passing a shot or a body
    [InlineData(89UL, "capsule", "box", 1.2f, 0f)]        // and the other way round, turning hard
    [InlineData(97UL, "box", "box", 0.6f, 0f)]            // cars passing cars
    [InlineData(101UL, "sphere", "capsule", 3f, 0f)]      // turned about all the way round
    [InlineData(103UL, "box", "sphere", 0.3f, 3000f)]     // far out, where rounding is coarse
    public void No_sample_the_turned_shapes_meet_at_is_passed_by(ulong seed, string first, string second, float maxTurn, float offset)
    {
        var rng = new SplitMix(seed);
        var far = new Vector3(offset, 0f, -offset);
        int met = 0, passedBy = 0;
        for (int n = 0; n < 3000; n++)
        {
            var aEnd = RandomShapes.Make(rng, first, far, 0.05f);
            var bEnd = RandomShapes.Make(rng, second, far + new Vector3(rng.Range(-2.5f, 2.5f), rng.Range(-1f, 1f), rng.Range(-2.5f, 2.5f)), 0.05f);
            var aStart = Started(rng, aEnd, maxTurn);
            var bStart = Started(rng, bEnd, maxTurn);
            float turnReach = WorldShape.TurnBetween(aStart, aEnd) * aEnd.BoundingRadius + WorldShape.TurnBetween(bStart, bEnd) * bEnd.BoundingRadius;
            float grow = TriggerTracker.SampleGrowth(aEnd, bEnd, turnReach);
            var aFrame = ShapeFrame.Of(aEnd);
            var bFrame = ShapeFrame.Of(bEnd);
            for (int k = 1; k < Samples; k++)
            {
                float t = (float)k / Samples;
                bool meet = ShapeMath.Overlaps(WorldShape.Lerp(aStart, aEnd, t), WorldShape.Lerp(bStart, bEnd, t));
                bool near = TriggerTracker.NearAt(aEnd, aFrame, aStart.Center, bEnd, bFrame, bStart.Center, t, grow);
                Assert.False(meet && !near, $"pair {n}, sample {t}: the shapes meet there but the sample was passed by");
                if (meet) met++;
                else if (!near) passedBy++;
            }
        }
        // Many samples meet, and many are passed by without turning the shapes, so neither a test passing
        // nothing by nor one passing everything by passes.
        Assert.True(met > 500 && passedBy > 500, $"{met} met, {passedBy} passed by");
    }

    /// <summary>Where the shape stood at the last step: up to a couple of metres back and turned by up to <paramref name="maxTurn"/>.</summary>
    private static WorldShape Started(SplitMix rng, WorldShape end, float maxTurn)
    {
        var start = end;
        start.Center = end.Center - new Vector3(rng.Range(-2f, 2f), rng.Range(-0.5f, 0.5f), rng.Range(-2f, 2f));
        var axis = Vector3.Normalize(new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f)) + new Vector3(0f, 1e-3f, 0f));
        start.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, rng.Range(0f, maxTurn)) * end.Rotation);
        return start;
    }
}
