/*
 * Checks in the fully booted game that the trains survive restarts and a long run. Each test steps
 * a BootedGame to the gameplay scene, then watches the event bus and the live engine objects from
 * outside. Restart ends a run by publishing the base's death and comes back through the splash
 * scene, and from then on game.Bus gives the new run's bus, so subscriptions have to be made
 * again. Handlers counts the subscriptions inside a bus, which lets the first test compare the old
 * bus with the running one.
 */
using Content;
using Engine;
using EventBusses;
using Events;
using Game.Tests.Initialization;
using Trains;

namespace Game.Tests.Trains;

/// <summary>The trains in the real game, booted headlessly through its scenes.</summary>
public class TrainRunTests
{
    /// <summary>
    /// Reads the bus's handler table through its field name, so renaming that field breaks this
    /// helper. A message type without an entry counts as 0, the same as an entry with an empty
    /// list.
    /// </summary>
    private static int Handlers<T>(IEventBus bus)
    {
        var map = (System.Collections.IDictionary)BootedGame.Field(bus, "_handlers");
        return map.Contains(typeof(T)) ? ((System.Collections.IList)map[typeof(T)]).Count : 0;
    }

    private static void Restart(BootedGame game)
    {
        game.Bus.Publish(new OnBaseDied());
        game.StepUntilScene(GameScenes.Splash, 5);
        game.StepUntilScene(GameScenes.Gameplay);
    }

    [Fact]
    public void Restarts_leave_the_train_messages_one_handler_each_on_the_running_bus_and_none_on_the_old()
    {
        using var game = new BootedGame();
        game.StepUntilScene(GameScenes.Gameplay);
        game.Host.Step(3);
        for (int pass = 0; pass < 3; pass++)
        {
            // Held in a local because game.Bus is another object after Restart, and the zero count
            // below has to be taken on this one.
            var bus = game.Bus;
            Assert.Equal(1, Handlers<OnEngineSelected>(bus));
            Assert.Equal(1, Handlers<OnWagonCreationSelected>(bus));
            Assert.Equal(1, Handlers<OnTrainPropertyUpgraded>(bus));
            Assert.Equal(1, Handlers<OnAllTrainsUpgraded>(bus));
            Restart(game);
            game.Host.Step(3);
            // A handler left on the old bus would act on the tracks of a scene that is gone.
            Assert.Equal(0, Handlers<OnEngineSelected>(bus) + Handlers<OnWagonCreationSelected>(bus)
                            + Handlers<OnTrainPropertyUpgraded>(bus) + Handlers<OnAllTrainsUpgraded>(bus));
        }
        Assert.Empty(game.World.Failures);
    }

    [Fact]
    public void A_run_that_ends_before_its_first_train_places_nothing_in_the_next_run()
    {
        using var game = new BootedGame();
        game.StepUntilScene(GameScenes.Gameplay);
        game.Host.RunFor(5f);
        Restart(game);
        var selected = new List<OnEngineSelected>();
        game.Bus.Subscribe<OnEngineSelected>(selected.Add);
        double start = game.World.Time.Time;

        // The first run's timer would have fired 5 s into this one.
        game.Host.RunUntil("9.5 s into the new run", () => game.World.Time.Time - start >= 9.5, 60 * 10);
        Assert.Empty(selected);
        Assert.Empty(EngineObject.FindObjectsByType<TrainEngine>());

        game.Host.RunUntil("the new run's first train within a second of 9.5 s", () => selected.Count > 0, 60);
        var manager = EngineObject.FindFirstObjectByType<TrainsManager>();
        Assert.Same(SceneData.Get(manager, "debugEngine"), Assert.Single(selected).Engine);
        Assert.Empty(game.World.Failures);
    }

    [Fact]
    public void Five_minutes_with_all_four_trains_running_bring_enemies_every_minute_and_trains_hit_them()
    {
        using var game = new BootedGame();
        game.StepUntilScene(GameScenes.Gameplay);
        // A level-up's cards stop game time until one is picked, and a pick adds trains: this run is
        // about the timed trains alone, so no experience is paid.
        EngineObject.Destroy(EngineObject.FindFirstObjectByType<CommonComponents.TimerWithText>().GameObject);
        int crushes = 0, knocks = 0;
        game.Bus.Subscribe<OnEnemyCrushed>(_ => crushes++);
        game.Bus.Subscribe<OnEnemyKnockbacked>(_ => knocks++);
        var seen = new HashSet<object>();
        var spawnsPerMinute = new int[5];
        // Enemies are looked up once per simulated second and counted at first sight, so one that
        // comes and goes between two looks is missed. Seconds 0 to 59 count in slot 0, 60 to 119
        // in slot 1, and 299 in slot 4.
        for (int second = 0; second < 300; second++)
        {
            game.Host.RunFor(1f);
            foreach (var enemy in EngineObject.FindObjectsByType<global::Characters.Enemy.EnemyBehaviour>())
                if (seen.Add(enemy)) spawnsPerMinute[second / 60]++;
            // By now 121 seconds have run; a failure in that time ends the test here instead of
            // after the full five minutes.
            if (second == 120) Assert.Empty(game.World.Failures);
        }

        Assert.All(spawnsPerMinute, n => Assert.True(n > 0, $"spawns per minute: {string.Join(", ", spawnsPerMinute)}"));
        Assert.Equal(4, EngineObject.FindObjectsByType<TrainEngine>().Length);
        Assert.All(EngineObject.FindObjectsByType<TrainEngine>(), e => Assert.Equal(3, e.Wagons.Count));
        Assert.True(crushes > 0 && knocks > 0, $"{crushes} crushes and {knocks} knock-backs");
        Assert.Equal(GameScenes.Gameplay, game.ActiveIndex);
        Assert.Empty(game.World.Failures);
    }
}
