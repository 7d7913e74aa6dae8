/*
 * Tests the pile, the dropper, the stockpile and the beast one at a time, with no gatherer to
 * drive them. A test opens a GathererFixture, places its pieces on the field, then calls them
 * directly or steps the host. The outcome is read back from transforms, the pile's private unit
 * count or the stockpile's animator parameter. The fixture must come first, as it sets up the
 * world, the baked field and the pile template that the pieces rely on.
 */
using System.Numerics;
using AI.OrvikExample.Entities;
using Content;
using Engine;

namespace Game.Tests.AI.GathererSample;

public class GathererEntityTests
{
    [Fact]
    public void A_pile_shrinks_with_each_take_and_switches_off_when_empty()
    {
        using var f = new GathererFixture();
        var pile = f.Pile(new Vector3(2f, 0f, 2f));

        Assert.True(pile.Take());
        // The scale is units left over 20: 19/20 after one take, and 1/20 after the 18 in the
        // loop.
        Assert.Equal(new Vector3(0.95f), pile.Transform.LocalScale);
        for (int i = 0; i < 18; i++) Assert.True(pile.Take());
        Assert.Equal(new Vector3(0.05f), pile.Transform.LocalScale);
        Assert.True(pile.GameObject.ActiveSelf);

        // The twentieth take still succeeds and is the one that switches the pile off; only the
        // twenty-first is refused.
        Assert.True(pile.Take());
        Assert.True(pile.IsDepleted);
        Assert.False(pile.GameObject.ActiveSelf);
        Assert.False(pile.Take());
        Assert.Empty(EngineObject.FindObjectsByType<GatherableResource>());
    }

    [Fact]
    public void A_dropped_pile_holds_what_was_dropped_and_keeps_its_size_until_its_first_take()
    {
        using var f = new GathererFixture();
        var dropper = f.WoodDropper();

        dropper.Drop(7, new Vector3(1f, 0f, -3f));

        var pile = EngineObject.FindFirstObjectByType<GatherableResource>();
        Assert.Equal(new Vector3(1f, 0f, -3f), pile.Transform.Position);
        Assert.Equal(Quaternion.Identity, pile.Transform.Rotation);
        Assert.Equal(7, GathererFixture.Available(pile));
        Assert.Equal(Vector3.One, pile.Transform.LocalScale);
        Assert.True(pile.Take());
        // The divisor stays the full 20 rather than the 7 dropped, so the first take shrinks the
        // pile from 1 straight to 0.3.
        Assert.Equal(new Vector3(6f / 20f), pile.Transform.LocalScale);
    }

    [Fact]
    public void A_fresh_stockpile_holds_one_and_each_add_raises_its_fill()
    {
        using var f = new GathererFixture();
        var stockPile = f.StockPile(Vector3.Zero);
        // The fill is units over 2000, so 0.0005 is the one unit a new stockpile starts with.
        Assert.Equal(0.0005f, GathererFixture.Pct(stockPile), 7);

        stockPile.Add();
        Assert.Equal(0.001f, GathererFixture.Pct(stockPile), 7);

        // Full at its most, and no further.
        for (int i = 0; i < 2100; i++) stockPile.Add();
        Assert.Equal(1f, GathererFixture.Pct(stockPile));
    }

    [Fact]
    public void A_beast_walks_its_destinations_round_starting_with_the_second()
    {
        using var f = new GathererFixture();
        var points = new[] { new Vector3(-10f, 0f, -10f), new Vector3(10f, 0f, -10f), new Vector3(10f, 0f, 10f) }
            .Select(p => { var o = new GameObject("Point"); o.Transform.Position = p; return o.Transform; }).ToArray();
        var beast = GathererSampleTemplates.Beast("Beast", points[0].Position, points);
        var agent = beast.GetComponent<NavMeshAgent>();

        var visited = new List<Vector3>();
        for (int frame = 0; frame < GathererFixture.WaitLimit && visited.Count < 4; frame++)
        {
            f.Host.Step();
            // A destination is noted only when it differs from the last one noted, so the frames
            // spent walking one leg count once.
            if (visited.Count == 0 || visited[^1] != agent.Destination) visited.Add(agent.Destination);
        }

        Assert.Equal(new[] { points[1].Position, points[2].Position, points[0].Position, points[1].Position }, visited);
    }

    [Fact]
    public void A_pile_snaps_to_the_walkable_ground_within_five_units()
    {
        using var f = new GathererFixture();
        // The field ends at 15, so this pile is about 2.8 units from its edge, while the other is
        // 15 away and must stay put.
        var near = f.Pile(new Vector3(17f, 2f, 0f));
        var far = f.Pile(new Vector3(30f, 0f, 0f));

        near.Snap();
        far.Snap();

        Assert.True(f.Host.World.Navigation.Mesh.IsWalkable(near.Transform.Position), $"{near.Transform.Position}");
        Assert.Equal(new Vector3(30f, 0f, 0f), far.Transform.Position);
    }
}
