using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// The step's boxes tested a handful at a time give back, for any run of them, exactly the boxes a test of
/// one box after another keeps, in the order they lie: runs of every length, starting anywhere, ending short
/// of a handful or on one.
/// </summary>
public class PackedBoxesTests
{
    [Theory]
    // seed, which boxes a run keeps: all that overlap, those filed for one cell, those meeting the search in one cell
    [InlineData(61UL, "any")]
    [InlineData(67UL, "filed")]
    [InlineData(71UL, "meeting")]
    public void A_run_gives_the_boxes_a_one_by_one_test_keeps_in_their_order(ulong seed, string rule)
    {
        var rng = new SplitMix(seed);
        const int count = 203;
        var packed = new PackedBoxes();
        var boxes = new (Vector3 Min, Vector3 Max, int Index, int MetUpTo, int CellX, int CellZ)[count];
        packed.EnsureCapacity(count);
        for (int i = 0; i < count; i++)
        {
            var centre = new Vector3(rng.Range(-3f, 3f), rng.Range(-1f, 1f), rng.Range(-3f, 3f));
            var half = new Vector3(rng.Range(0f, 1f), rng.Range(0f, 1f), rng.Range(0f, 1f));
            int index = rng.Below(count);
            // Some are searchers (met only by searches from those filed up to them), the rest met by any.
            int metUpTo = rng.Chance(0.3f) ? index : int.MaxValue;
            boxes[i] = (centre - half, centre + half, index, metUpTo, rng.Below(2), rng.Below(2));
            packed.Set(i, boxes[i].Min, boxes[i].Max, index, metUpTo, boxes[i].CellX, boxes[i].CellZ);
        }
        var results = new List<int>();
        int kept = 0, missed = 0;
        for (int q = 0; q < 1500; q++)
        {
            int from = rng.Below(count), end = from + rng.Below(Math.Min(12, count - from) + 1);
            var centre = new Vector3(rng.Range(-3f, 3f), rng.Range(-1f, 1f), rng.Range(-3f, 3f));
            var half = new Vector3(rng.Range(0f, 1.5f), rng.Range(0f, 1.5f), rng.Range(0f, 1.5f));
            // Now and then a search exactly one box's size, which touches it on every face.
            Vector3 min = centre - half, max = centre + half;
            if (rng.Chance(0.1f) && end > from) (min, max) = (boxes[from].Min, boxes[from].Max);
            int self = rng.Below(count), x = rng.Below(2), z = rng.Below(2), x0 = rng.Below(2), z0 = rng.Below(2);
            results.Clear();
            switch (rule)
            {
                case "any": packed.Scan(from, end, min, max, self, results); break;
                case "filed": packed.ScanFiledIn(from, end, min, max, self, x, z, results); break;
                default: packed.ScanMeetingIn(from, end, min, max, self, x, z, x0, z0, results); break;
            }
            var expected = new List<int>();
            for (int k = from; k < end; k++)
            {
                var b = boxes[k];
                bool overlap = b.Min.X <= max.X && b.Max.X >= min.X && b.Min.Y <= max.Y && b.Max.Y >= min.Y && b.Min.Z <= max.Z && b.Max.Z >= min.Z;
                bool cell = rule switch
                {
                    "any" => true,
                    "filed" => b.CellX == x && b.CellZ == z,
                    _ => Math.Max(x0, b.CellX) == x && Math.Max(z0, b.CellZ) == z,
                };
                if (overlap && cell && b.Index != self && self <= b.MetUpTo) expected.Add(b.Index);
                else missed++;
            }
            Assert.Equal(expected, results);
            kept += expected.Count;
        }
        // Both answers come up often, so neither a run keeping everything nor one keeping nothing passes.
        Assert.True(kept > 100 && missed > 100, $"{kept} kept, {missed} passed by");
    }
}
