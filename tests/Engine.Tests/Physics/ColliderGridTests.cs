using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// The kept grid offers each collider of the asked layers near a query once, however many cells it spans or
/// shares a slot with, and none of the others.
/// </summary>
public class ColliderGridTests
{
    [Theory]
    // seed, colliders, half-width of the patch (wide patches fold many cells into each slot of the table)
    [InlineData(2UL, 150, 6f)]
    [InlineData(9UL, 300, 900f)]
    public void A_query_offers_every_collider_of_its_layers_whose_box_meets_it_once_while_they_move_change_layers_and_leave(ulong seed, int count, float halfWidth)
    {
        using var host = new HeadlessHost();
        var rng = new SplitMix(seed);
        var grid = new ColliderGrid();
        var filed = new List<Collider>();
        var all = new List<Collider>();
        for (int i = 0; i < count; i++)
        {
            var c = Shape<SphereCollider>($"c{i}", Vector3.Zero);
            // Switched off, so the world's own grid keeps no record of it and this one can.
            c.Enabled = false;
            c.GameObject.Layer = rng.Below(4);
            all.Add(c);
        }
        var numbers = new List<int>();
        int offered = 0;
        for (int round = 0; round < 40; round++)
        {
            foreach (var c in all)
            {
                if (!rng.Chance(0.3f)) continue;
                if (rng.Chance(0.1f))
                {
                    grid.Unfile(c);
                    filed.Remove(c);
                    continue;
                }
                // Mostly a few cells wide; now and then many, or more than any cell list holds.
                float size = rng.Chance(0.1f) ? rng.Range(10f, 60f) : rng.Range(0.1f, 9f);
                // Now and then it stays where it is and only its layer changes: the world files it anew then.
                if (rng.Chance(0.2f))
                {
                    c.GameObject.Layer = rng.Below(4);
                    grid.Unfile(c);
                }
                else c.bounds = new Bounds(Point(rng, halfWidth), new Vector3(size, 1f, rng.Range(0.1f, 9f)));
                grid.Refile(c);
                if (!filed.Contains(c)) filed.Add(c);
            }
            for (int q = 0; q < 10; q++)
            {
                var box = new Bounds(Point(rng, halfWidth), new Vector3(rng.Range(0f, 12f), 2f, rng.Range(0f, 12f)));
                // Every layer, one, or two of them.
                int mask = rng.Below(3) switch { 0 => ~0, 1 => 1 << rng.Below(4), _ => (1 << rng.Below(4)) | (1 << rng.Below(4)) };
                Assert.True(grid.Query(box, mask, numbers));
                var results = numbers.Select(grid.Collider).ToList();
                Assert.Equal(results.Count, results.Distinct().Count());
                foreach (var c in filed)
                    if (c.bounds.Intersects(box) && (mask & (1 << c.GameObject.Layer)) != 0) Assert.Contains(c, results);
                Assert.All(results, c => Assert.Contains(c, filed));
                Assert.All(results, c => Assert.NotEqual(0, mask & (1 << c.GameObject.Layer)));
                offered += results.Count;
            }
        }
        Assert.True(offered > 200, "the queries found colliders");
    }

    [Theory]
    // where the neighbours stand from the queried ball: a tile of the table apart (64 cells of 4 m) along x,
    // along z, both, and one cell beside it; the neighbours share the ball's slot, or the one next to it
    [InlineData(256f, 0f)]
    [InlineData(0f, 256f)]
    [InlineData(-256f, 512f)]
    [InlineData(4f, 0f)]
    public void A_query_offers_only_what_stands_in_its_cells_and_layers_when_far_cells_share_their_slots(float dx, float dz)
    {
        using var host = new HeadlessHost();
        var grid = new ColliderGrid();
        var at = new Vector3(1f, 0f, 1f);
        // On each of two layers, one ball at the queried spot and one at its neighbour's.
        var here = new[] { Ball("here0", at, 0), Ball("here1", at, 1) };
        var there = new[] { Ball("there0", at + new Vector3(dx, 0f, dz), 0), Ball("there1", at + new Vector3(dx, 0f, dz), 1) };
        foreach (var c in here.Concat(there)) grid.Refile(c);
        var numbers = new List<int>();

        var box = new Bounds(at, new Vector3(1f));
        Assert.True(grid.Query(box, 1 << 1, numbers));
        Assert.Equal(new[] { "here1" }, numbers.Select(n => grid.Collider(n).Name));
        Assert.True(grid.Query(box, ~0, numbers));
        Assert.Equal(new[] { "here0", "here1" }, numbers.Select(n => grid.Collider(n).Name).Order());

        // Moved away along the row of slots, the nearer one is no longer met, nor anything else.
        here[1].bounds = new Bounds(at + new Vector3(8f, 0f, 0f), new Vector3(0.5f));
        grid.Refile(here[1]);
        Assert.True(grid.Query(box, 1 << 1, numbers));
        Assert.Empty(numbers);
        grid.Unfile(here[0]);
        Assert.True(grid.Query(box, ~0, numbers));
        Assert.Empty(numbers);
    }

    /// <summary>A ball of radius 0.5 filed by hand, switched off so the world's own grid keeps no record of it.</summary>
    private static Collider Ball(string name, Vector3 position, int layer)
    {
        var c = Shape<SphereCollider>(name, position);
        c.Enabled = false;
        c.GameObject.Layer = layer;
        c.bounds = new Bounds(position, new Vector3(0.5f));
        return c;
    }

    private static Vector3 Point(SplitMix rng, float halfWidth) => new(rng.Range(-halfWidth, halfWidth), 0f, rng.Range(-halfWidth, halfWidth));
}
