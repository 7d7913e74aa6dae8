/*
 * Tests what the sample does when a scene has no dropper, no stockpile or no destinations for a
 * beast. Each test leaves one piece out, runs the host until the gap matters and then for a while
 * longer. It then counts the matching warnings in the fixture's captured log, and VerifyFailures
 * closes the test by having the host check for failures.
 */
using System.Numerics;
using AI.OrvikExample.Entities;
using AI.OrvikExample.States;
using Content;
using Engine;

namespace Game.Tests.AI.GathererSample;

/// <summary>A sample scene missing one of its pieces says which, once, and keeps running.</summary>
public class GathererSampleGuardTests
{
    /// <summary>
    /// Returns a count rather than a yes or no, so that asserting 1 fails both when the warning is
    /// missing and when it repeats.
    /// </summary>
    private static int Warnings(GathererFixture f, string fragment) => f.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(fragment));

    [Fact]
    public void A_gatherer_fleeing_with_no_wood_dropper_in_the_scene_says_its_load_is_lost_and_flees()
    {
        using var f = new GathererFixture();
        f.Pile(new Vector3(2f, 0f, 0f));
        var gatherer = f.Gatherer(Vector3.Zero);
        // The beast starts in a far corner so that the gatherer can load up undisturbed; moving it
        // to 2 units away is what sets off the flight.
        var beast = f.StandingBeast(new Vector3(12f, 0f, 12f));
        f.Host.RunUntil("the gatherer to carry three", () => GathererFixture.Carried(gatherer) == 3, GathererFixture.WaitLimit);

        beast.Transform.Position = gatherer.Transform.Position + new Vector3(0f, 0f, 2f);
        f.Host.RunUntil("the gatherer to flee", () => GathererFixture.State(gatherer) == nameof(Flee), 5);
        // Half a second more of fleeing, in which a warning given every frame would push the count
        // past one.
        f.Host.Step(30);

        Assert.Equal(1, Warnings(f, "Gatherer drops 3 units with no WoodDropper in the scene"));
        Assert.Equal(0, GathererFixture.Carried(gatherer));
        Assert.Single(EngineObject.FindObjectsByType<GatherableResource>()); // no new pile
        f.Host.VerifyFailures();
    }

    [Fact]
    public void A_full_gatherer_with_no_stockpile_in_the_scene_says_so_and_waits_with_its_load()
    {
        using var f = new GathererFixture();
        f.Pile(new Vector3(2f, 0f, 0f));
        var gatherer = f.Gatherer(Vector3.Zero, maxCarried: 2);
        f.Host.RunUntil("the gatherer to head for the stockpile", () => GathererFixture.State(gatherer) == nameof(ReturnToStockpile), GathererFixture.WaitLimit);
        // Taken once the gatherer is already returning, so the exact comparison below shows that
        // it does not take a step without a stockpile.
        var at = gatherer.Transform.Position;

        f.Host.RunFor(2f);

        Assert.Equal(1, Warnings(f, "Gatherer has no StockPile in the scene to carry its load to"));
        Assert.Equal(nameof(ReturnToStockpile), GathererFixture.State(gatherer));
        Assert.Equal(2, GathererFixture.Carried(gatherer));
        Assert.Equal(at, gatherer.Transform.Position);
        f.Host.VerifyFailures();
    }

    [Fact]
    public void A_beast_without_destinations_says_so_once_and_stands()
    {
        using var f = new GathererFixture();
        var beast = GathererSampleTemplates.Beast("Lost beast", new Vector3(3f, 0f, 3f), System.Array.Empty<Transform>());

        // Two seconds are 120 frames, enough to show both that the warning is not repeated and
        // that the beast does not drift.
        f.Host.RunFor(2f);

        Assert.Equal(1, Warnings(f, "Beast Lost beast has no destinations to walk"));
        Assert.Equal(new Vector3(3f, 0f, 3f), beast.Transform.Position);
        f.Host.VerifyFailures();
    }
}
