using System.Reflection;
using Content;
using DataSave.Runtime;
using Engine;
using Engine.Injection;
using EventBusses;
using Events;
using Initialization;

namespace Game.Tests.Initialization;

/// <summary>Boots the real game headlessly: the splash, the root scope, the gameplay scope.</summary>
internal sealed class BootedGame : IDisposable
{
    public readonly World World = new(seed: 3);
    public readonly HeadlessHost Host;
    public readonly CapturingLogSink Log = new();
    public readonly GameAssets Assets;

    public BootedGame(Action<World> extraScenes = null)
    {
        Host = new HeadlessHost(World);
        World.Logger.Sink = Log;
        World.PersistentDataPath = Path.Combine(Path.GetTempPath(), "td-tests", Guid.NewGuid().ToString("N"));
        Assets = GameScenes.Register(World);
        extraScenes?.Invoke(World);
        World.Boot(GameScenes.Splash);
    }

    public int ActiveIndex => World.Scenes.ActiveScene?.BuildIndex ?? -1;

    /// <summary>Steps until scene <paramref name="index"/> is the active one, by the host's one rule of waiting.</summary>
    public int StepUntilScene(int index, int maxFrames = 2000) => Host.RunUntil($"scene {index} to be active", () => ActiveIndex == index, maxFrames);

    public InitialLifetimeScope Root => EngineObject.FindFirstObjectByType<InitialLifetimeScope>();

    public IEventBus Bus => Root.Container.Resolve<IEventBus>();

    public void Dispose() => Host.Dispose();

    public static object Field(object target, string name) => SceneData.Get(target, name);

    /// <summary>Handlers subscribed on a bus, over all message types.</summary>
    public static int HandlerCount(IEventBus bus)
    {
        var map = (System.Collections.IDictionary)Field(bus, "_handlers");
        int n = 0;
        foreach (System.Collections.IList list in map.Values) n += list.Count;
        return n;
    }
}

/// <summary>Stands in for a gameplay manager: records whether the scope injected it before its creation step.</summary>
public sealed class InjectionProbe : GameBehaviour
{
    public IEventBus Bus;
    public bool InjectedBeforeCreate;

    [Inject]
    private void Construct(IEventBus bus) => Bus = bus;

    protected override void OnCreate() => InjectedBeforeCreate = Bus != null;
}

/// <summary>The gameplay scope with one more registered scene component, as the managers are.</summary>
public sealed class ProbingGameplayScope : GameplayLifetimeScope
{
    protected override void Configure(IContainerBuilder builder)
    {
        base.Configure(builder);
        builder.RegisterComponentInHierarchy<InjectionProbe>();
    }
}

public class BootTests
{
    [Fact]
    public void Splash_waits_two_seconds_of_game_time_then_the_root_scene_loads_the_gameplay_scene()
    {
        using var game = new BootedGame();
        game.Host.Step();
        Assert.Equal(GameScenes.Splash, game.ActiveIndex);
        double splashStart = game.World.Time.Time;
        int requests = game.World.Scenes.LoadRequests;
        game.Host.RunUntil("the splash to request the next scene", () => game.World.Scenes.LoadRequests > requests, 1000);
        Assert.Equal(2.0, game.World.Time.Time - splashStart, 3);
        Assert.Equal(60, game.World.TargetFrameRate);

        game.Host.Step();
        Assert.Equal(GameScenes.Root, game.ActiveIndex);
        game.Host.Step();
        Assert.Equal(GameScenes.Gameplay, game.ActiveIndex);
        Assert.NotNull(game.Root); // survived the load of scene 2
        Assert.NotNull(EngineObject.FindFirstObjectByType<GameplayLifetimeScope>().Container);
        game.Host.VerifyFailures();
    }

    [Fact]
    public void Splash_stands_still_while_game_time_does()
    {
        using var game = new BootedGame();
        game.Host.Step();
        game.World.Time.TimeScale = 0f;
        game.Host.Step(600);
        Assert.Equal(GameScenes.Splash, game.ActiveIndex);
        game.World.Time.TimeScale = 1f;
        game.StepUntilScene(GameScenes.Gameplay, 200);
    }

    [Fact]
    public void Entry_points_start_once_in_order_and_the_log_goes_quiet_after_the_logging_check()
    {
        using var game = new BootedGame();
        game.World.TargetFrameRate = 30;
        game.StepUntilScene(GameScenes.Root);
        // GameManager ran first: frame cap and the one log line, then the logger switched off.
        Assert.Equal(60, game.World.TargetFrameRate);
        Assert.Equal(new[] { "Logging check" }, game.Log.Entries.Select(e => e.Message));
        Assert.False(game.World.Logger.Enabled);
        // AddressableStartupLoader then asked for the next scene; SceneManagement subscribed to the bus.
        Assert.Equal(GameScenes.Gameplay, game.World.Scenes.PendingLoad);
        Assert.Equal(1, BootedGame.HandlerCount(game.Bus));

        Log.Error("a later message");
        game.StepUntilScene(GameScenes.Gameplay);
        game.Bus.Publish(new OnBaseDied());
        game.StepUntilScene(GameScenes.Gameplay);
        Assert.Single(game.Log.Entries); // nothing after it, also on the second pass
    }

    [Fact]
    public void Scene_management_and_the_character_resource_share_the_root_bus()
    {
        using var game = new BootedGame();
        game.StepUntilScene(GameScenes.Gameplay);
        var bus = game.Bus;
        var resourceBus = (IEventBus)BootedGame.Field(game.Assets.GameData.CharacterResource, "_eventBus");
        Assert.Same(bus, resourceBus);

        var coins = new List<int>();
        bus.Subscribe<OnCoinCountChanged>(m => coins.Add(m.CurrentCoinCount));
        game.Assets.GameData.CharacterResource.CoinCount = 5;
        Assert.Equal(new[] { 5 }, coins);

        resourceBus.Publish(new OnBaseDied()); // whatever bus the record holds restarts the run
        game.Host.Step();
        Assert.Equal(GameScenes.Splash, game.ActiveIndex);
    }

    [Fact]
    public void Gameplay_scene_component_is_injected_before_its_creation_callback()
    {
        using var game = new BootedGame(world => world.Scenes.Register(GameScenes.Gameplay, "Gameplay", _ =>
        {
            new GameObject("Probe").AddComponent<InjectionProbe>();
            GameplayScene.Build<ProbingGameplayScope>();
        }));
        game.StepUntilScene(GameScenes.Gameplay);
        var probe = EngineObject.FindFirstObjectByType<InjectionProbe>();
        Assert.True(probe.InjectedBeforeCreate);
        Assert.Same(game.Bus, probe.Bus); // handed down from the root scope
    }

    [Fact]
    public void Repeated_base_deaths_in_one_frame_request_one_load()
    {
        using var game = new BootedGame();
        game.StepUntilScene(GameScenes.Gameplay);
        int before = game.World.Scenes.LoadRequests;
        for (int i = 0; i < 3; i++) game.Bus.Publish(new OnBaseDied());
        Assert.Equal(before + 1, game.World.Scenes.LoadRequests);
        game.Host.Step();
        Assert.Equal(GameScenes.Splash, game.ActiveIndex);
    }

    [Fact]
    public void Five_minutes_in_the_arena_raise_no_failure_and_stay_within_the_factories_limits()
    {
        using var game = new BootedGame();
        game.StepUntilScene(GameScenes.Gameplay);
        game.Host.Step(2);
        int before = game.World.LiveObjectCount;
        int peakEnemies = 0, deaths = 0;
        var bus = game.Bus;
        bus.Subscribe<OnCharacterDied>(_ => deaths++);
        for (int second = 0; second < 300; second++)
        {
            game.Host.RunFor(1f);
            // The four trains of the timed start are in by 62 s; from then on they are part of the arena.
            if (second == 62) before = game.World.LiveObjectCount;
            peakEnemies = Math.Max(peakEnemies, EngineObject.FindObjectsByType<global::Characters.Enemy.EnemyBehaviour>().Length);
        }
        game.Host.VerifyFailures();
        Assert.InRange(peakEnemies, 1, 30); // two factories of fifteen
        Assert.True(deaths > 0, "the main base shoots the enemies that come");
        // Dead enemies go, but for the crushed ones, which are laid aside switched off for the rest of the
        // run; what else stays is the arena, at most the factories' living enemies and loose effects.
        int laidAside = EngineObject.FindObjectsByType<global::Characters.Enemy.EnemyBehaviour>(includeInactive: true)
            .Where(e => !e.GameObject.ActiveSelf).Sum(e => e.GetComponentsInChildren<Transform>(true).Length);
        int rest = game.World.LiveObjectCount - laidAside;
        Assert.True(rest < before + 30 * 40, $"objects stay bounded: {rest} besides {laidAside} of crushed enemies, from {before}");
    }

    [Fact]
    public void Fifty_restarts_keep_one_root_scope_one_bus_and_no_growth()
    {
        using var game = new BootedGame();
        game.StepUntilScene(GameScenes.Gameplay);
        var firstBus = game.Bus;
        var gameData = game.Assets.GameData;
        game.Host.Step(5);
        int objects = game.World.LiveObjectCount;
        int behaviours = game.World.LiveBehaviourCount;
        int pending = game.World.Scheduler.PendingCount;
        int handlers = BootedGame.HandlerCount(game.Bus);
        int templates = game.World.TemplateCount;

        for (int pass = 0; pass < 50; pass++)
        {
            game.Bus.Publish(new OnBaseDied());
            game.StepUntilScene(GameScenes.Splash, 5);
            game.StepUntilScene(GameScenes.Gameplay);
            game.Host.Step(5);

            Assert.Single(EngineObject.FindObjectsByType<InitialLifetimeScope>(includeInactive: true));
            Assert.Single(EngineObject.FindObjectsByType<GameplayLifetimeScope>(includeInactive: true));
            Assert.Equal(handlers, BootedGame.HandlerCount(game.Bus));
            Assert.Same(game.Bus, BootedGame.Field(gameData.CharacterResource, "_eventBus"));
            Assert.Equal(objects, game.World.LiveObjectCount);
            Assert.Equal(behaviours, game.World.LiveBehaviourCount);
            Assert.Equal(pending, game.World.Scheduler.PendingCount);
            Assert.Equal(templates, game.World.TemplateCount);
        }
        Assert.NotSame(firstBus, game.Bus);
        Assert.Equal(0, BootedGame.HandlerCount(firstBus)); // the first run's scene management let go
        Assert.Same(gameData, game.Assets.GameData);
        game.Host.VerifyFailures();
    }
}
