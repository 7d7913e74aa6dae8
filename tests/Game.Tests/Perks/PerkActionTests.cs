/*
 * Runs perk kinds without a game scene and checks the messages they publish on the event bus they
 * were given. The constructor subscribes one list to four message types, so that list shows what
 * came and in which order. Injected hands a perk the shared bus before it executes; a test that
 * skips it sees how a perk behaves with no bus. xUnit builds a new instance for each test, so
 * world, bus, log and list start fresh.
 */
using Engine;
using EventBusses;
using Events;
using Perks.PerkActions;
using PropertySystem;
using Trains;

namespace Game.Tests.Perks;

public class PerkActionTests : IDisposable
{
    private readonly HeadlessHost _host = new(new World(seed: 1));
    private readonly CapturingLogSink _log = new();
    private readonly EventBus _bus = new();
    private readonly List<object> _published = new();
    /// <summary>
    /// Field initialisers run from top to bottom, so the host and its world exist before these
    /// templates are made.
    /// </summary>
    private readonly TrainEngine _rocket = GameObject.CreateTemplate("RocketEngine").AddComponent<TrainEngine>();
    private readonly TrainEngine _flame = GameObject.CreateTemplate("FlameEngine").AddComponent<TrainEngine>();

    public PerkActionTests()
    {
        // Set before a perk runs, so that the error of a perk without a bus lands in _log, where
        // the last test reads it.
        _host.World.Logger.Sink = _log;
        _bus.Subscribe<OnEngineSelected>(_published.Add);
        _bus.Subscribe<OnWagonCreationSelected>(_published.Add);
        _bus.Subscribe<OnAllTrainsUpgraded>(_published.Add);
        _bus.Subscribe<OnTrainPropertyUpgraded>(_published.Add);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives the perk back under its own type, so that creating, filling, injecting and executing
    /// fit in one expression.
    /// </summary>
    private T Injected<T>(T perk) where T : PerkAction
    {
        perk.Inject(_bus);
        return perk;
    }

    [Fact]
    public void Each_kind_of_perk_publishes_its_one_train_message_from_its_own_fields()
    {
        var engines = new List<TrainEngine> { _rocket, _flame };
        Injected(DataAsset.Create<CreateTrainEnginePerk>().Set("engine", _rocket).Set("lane", 1).Set("wagonCount", 3)).Execute();
        Injected(DataAsset.Create<CreateWagonToEnginePerk>().Set("engine", _flame).Set("wagonCount", 2)).Execute();
        Injected(DataAsset.Create<UpgradeAllTrains>().Set("propertyQuery", PropertyQuery.Speed).Set("multiplierValue", 1.2f)).Execute();
        Injected(DataAsset.Create<UpgradeSingleTrainEngine>().Set("propertyQuery", PropertyQuery.Damage).Set("newValue", 40f).Set("trainEngines", engines)).Execute();

        // Four executions must give four messages; only then do the indexes 0 to 3 stand for the
        // order of the calls above.
        Assert.Equal(4, _published.Count);
        var engine = Assert.IsType<OnEngineSelected>(_published[0]);
        Assert.Equal((_rocket, 1, 3), (engine.Engine, engine.SystemIndex, engine.WagonCount));
        var wagons = Assert.IsType<OnWagonCreationSelected>(_published[1]);
        Assert.Equal((_flame, 2), (wagons.TrainEngine, wagons.WagonCountToSpawn));
        var all = Assert.IsType<OnAllTrainsUpgraded>(_published[2]);
        Assert.Equal((PropertyQuery.Speed, 1.2f), (all.PropertyQuery, all.MultiplierValue));
        var single = Assert.IsType<OnTrainPropertyUpgraded>(_published[3]);
        Assert.Equal((PropertyQuery.Damage, 40f), (single.PropertyQuery, single.NewValue));
        // The message carries the perk's list itself, not a copy, so a handler that changed it
        // would change the perk.
        Assert.Same(engines, single.Engines);
    }

    [Fact]
    public void A_perk_executes_with_its_current_values_and_on_the_last_bus_handed_to_it()
    {
        var perk = Injected(DataAsset.Create<CreateWagonToEnginePerk>().Set("engine", _rocket).Set("wagonCount", 1));
        var nextRun = new EventBus();
        var nextRunMessages = new List<OnWagonCreationSelected>();
        nextRun.Subscribe<OnWagonCreationSelected>(nextRunMessages.Add);

        // The wagon count changes from 1 to 4 after the first injection, so a value captured at
        // that time would show as 1.
        perk.Set("wagonCount", 4);
        perk.Inject(nextRun);
        perk.Execute();

        // The first bus stays silent: a second Inject replaces the bus and does not add to it.
        Assert.Empty(_published);
        Assert.Equal(4, Assert.Single(nextRunMessages).WagonCountToSpawn);
    }

    [Fact]
    public void A_perk_picked_before_any_bus_was_handed_to_it_logs_an_error_and_does_nothing()
    {
        var perk = DataAsset.Create<UpgradeAllTrains>("Full Steam");
        perk.Execute();
        Assert.Empty(_published);
        var entry = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("Full Steam", entry.Message);
    }
}
