/*
 * Runs the registered sample scene as a whole instead of pieces placed by hand. LoadSample builds
 * a seeded world, boots the scene and steps one frame, after which the tests find the scene's
 * objects by type. One test checks what the scene holds and that its beasts move; the other plays
 * three minutes and checks deliveries, visited states and the log.
 */
using System.Numerics;
using AI.OrvikExample.Entities;
using AI.OrvikExample.States;
using Content;
using Engine;

namespace Game.Tests.AI.GathererSample;

/// <summary>The sample's own scene, loaded by its build index as the game's scenes are.</summary>
public class GathererSampleSceneTests
{
    /// <summary>
    /// The sink is set before the scene boots, so that messages logged while it loads are captured
    /// too. The new folder name keeps runs from sharing saved data. The caller owns the returned
    /// host and must dispose it.
    /// </summary>
    private static HeadlessHost LoadSample(CapturingLogSink log)
    {
        var host = new HeadlessHost(new World(seed: 5));
        host.World.Logger.Sink = log;
        host.World.PersistentDataPath = Path.Combine(Path.GetTempPath(), "td-tests", Guid.NewGuid().ToString("N"));
        GameScenes.Register(host.World);
        host.World.Boot(GameScenes.GathererSample);
        host.Step();
        return host;
    }

    [Fact]
    public void The_sample_scene_holds_gatherers_seven_piles_or_more_a_stockpile_a_dropper_and_two_roaming_beasts()
    {
        var log = new CapturingLogSink();
        using var host = LoadSample(log);

        Assert.Equal(GameScenes.GathererSample, host.World.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(host.World.Navigation.Mesh);
        Assert.True(EngineObject.FindObjectsByType<Gatherer>().Length >= 2);
        Assert.True(EngineObject.FindObjectsByType<GatherableResource>().Length >= 7);
        Assert.Single(EngineObject.FindObjectsByType<StockPile>());
        Assert.Single(EngineObject.FindObjectsByType<WoodDropper>());
        var beasts = EngineObject.FindObjectsByType<Beast>();
        Assert.Equal(2, beasts.Length);

        // Positions are copied out before the run, in the order of the beasts array, so that Zip
        // pairs each beast with its own start.
        var beastsFrom = beasts.Select(b => b.Transform.Position).ToArray();
        host.RunFor(5f);
        Assert.All(beasts.Zip(beastsFrom), pair => Assert.True(Vector3.Distance(pair.First.Transform.Position, pair.Second) > 3f, $"{pair.First.GameObject.Name} walks"));
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Three_minutes_of_the_sample_fill_the_stockpile_without_a_failure_or_a_warning()
    {
        var log = new CapturingLogSink();
        using var host = LoadSample(log);
        var gatherers = EngineObject.FindObjectsByType<Gatherer>();
        var stockPile = EngineObject.FindFirstObjectByType<StockPile>();
        var states = new HashSet<string>();
        var from = gatherers.Select(g => g.Transform.Position).ToArray();

        for (int frame = 0; frame < 180 * 60; frame++)
        {
            host.Step();
            // States are sampled after every frame, because a short one such as searching would be
            // missed by a look at the end only.
            foreach (var gatherer in gatherers) states.Add(GathererFixture.State(gatherer));
        }

        // The stockpile starts at one unit, so passing 20 of 2000 takes at least 20 delivered
        // units.
        Assert.True(GathererFixture.Pct(stockPile) > 20f / 2000f, $"the stockpile holds {GathererFixture.Pct(stockPile) * 2000f}");
        // The visited states must include these five; others, such as fleeing from a beast, are
        // allowed but not required.
        Assert.Superset(new HashSet<string> { nameof(SearchForResource), nameof(MoveToSelectedResource), nameof(HarvestResource), nameof(ReturnToStockpile), nameof(PlaceResourcesInStockpile) }, states);
        Assert.All(gatherers.Zip(from), pair => Assert.NotEqual(pair.Second, pair.First.Transform.Position));
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        host.VerifyFailures();
    }
}
