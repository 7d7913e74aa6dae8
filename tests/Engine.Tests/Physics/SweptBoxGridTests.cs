using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>The step's box grid gives back exactly the boxes that overlap a query, each once, whatever their sizes and however far apart.</summary>
public class SweptBoxGridTests
{
    [Theory]
    // seed, boxes, half-width of the patch (wide patches fold many cells into each slot), share of large boxes
    [InlineData(4UL, 400, 5f, 0.05f)]     // a bunched crowd of small boxes, a few cars among them
    [InlineData(8UL, 300, 40f, 0.3f)]     // spread out, many large
    [InlineData(15UL, 300, 3000f, 0.2f)]  // far apart: distant cells share slots
    public void A_query_gives_each_overlapping_box_once_and_no_other(ulong seed, int count, float halfWidth, float large)
    {
        var rng = new SplitMix(seed);
        for (int round = 0; round < 5; round++)
        {
            var grid = new SweptBoxGrid();
            var boxes = new List<Bounds>();
            for (int i = 0; i < count; i++)
            {
                // Small ones up to a little over the width filed in one cell; large ones up to many cells; a few the size of the arena.
                float size = rng.Chance(large) ? (rng.Chance(0.1f) ? rng.Range(150f, 400f) : rng.Range(1.2f, 12f)) : rng.Range(0f, 1.3f);
                var box = new Bounds(Point(rng, halfWidth), new Vector3(size, rng.Range(0.1f, 1f), rng.Range(0f, size)) * 0.5f);
                boxes.Add(box);
                grid.Add(i, box);
            }
            var results = new List<int>();
            int found = 0;
            for (int q = 0; q < 200; q++)
            {
                // Mostly a shot's or a body's box; now and then a car's or one wider than the whole table.
                float size = rng.Chance(0.05f) ? rng.Range(100f, 20000f) : rng.Chance(0.2f) ? rng.Range(1f, 10f) : rng.Range(0f, 1.3f);
                var query = new Bounds(Point(rng, halfWidth), new Vector3(size, 1f, rng.Range(0f, size)) * 0.5f);
                // Now and then one of the filed boxes itself, which touches at least itself.
                if (rng.Chance(0.2f)) query = boxes[rng.Below(count)];
                grid.Query(query, results);
                var expected = Enumerable.Range(0, count).Where(i => boxes[i].Intersects(query)).ToList();
                Assert.Equal(expected, results.OrderBy(i => i).ToList());
                found += results.Count;
            }
            Assert.True(found > 100, "the queries found boxes");
        }
    }

    [Theory]
    // seed, boxes, half-width of the patch, share of searchers
    [InlineData(21UL, 400, 5f, 0.4f)]     // shots and zones bunched in a crowd
    [InlineData(22UL, 600, 200f, 0.5f)]   // spread out: distant cells share slots
    public void A_search_for_a_filed_box_leaves_out_itself_and_the_searchers_filed_before_it(ulong seed, int count, float halfWidth, float searchers)
    {
        var rng = new SplitMix(seed);
        var grid = new SweptBoxGrid();
        var boxes = new List<Bounds>();
        var searcher = new List<bool>();
        for (int i = 0; i < count; i++)
        {
            float size = rng.Chance(0.1f) ? (rng.Chance(0.1f) ? rng.Range(150f, 400f) : rng.Range(1.2f, 12f)) : rng.Range(0f, 1.3f);
            var box = new Bounds(Point(rng, halfWidth), new Vector3(size, rng.Range(0.1f, 1f), rng.Range(0f, size)) * 0.5f);
            boxes.Add(box);
            searcher.Add(rng.Chance(searchers));
            grid.Add(i, box, searcher[i]);
        }
        var results = new List<int>();
        int found = 0, passedBy = 0;
        for (int self = 0; self < count; self++)
        {
            grid.Query(boxes[self], self, results);
            var overlapping = Enumerable.Range(0, count).Where(i => boxes[i].Intersects(boxes[self])).ToList();
            var expected = overlapping.Where(i => i != self && !(searcher[i] && i < self)).ToList();
            Assert.Equal(expected, results.OrderBy(i => i).ToList());
            found += expected.Count;
            passedBy += overlapping.Count - expected.Count - 1;
            // The plain query still gives every overlapping box, searchers and itself among them.
            grid.Query(boxes[self], results);
            Assert.Equal(overlapping, results.OrderBy(i => i).ToList());
        }
        Assert.True(found > 100 && passedBy > 50, $"the searches found boxes ({found}) and passed earlier searchers by ({passedBy})");
    }

    private static Vector3 Point(SplitMix rng, float halfWidth) => new(rng.Range(-halfWidth, halfWidth), rng.Range(-1f, 1f), rng.Range(-halfWidth, halfWidth));
}
