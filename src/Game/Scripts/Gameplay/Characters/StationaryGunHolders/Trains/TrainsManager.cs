using Characters.StationaryGunHolders.Trains;
using CommonComponents;
using Engine;
using Engine.Injection;
using EventBusses;
using Events;

namespace Trains;

/// <summary>
/// Owns the arena's tracks and the handler of train messages, and brings the first four trains in on a
/// timer at the start of every run.
/// </summary>
public class TrainsManager : GameBehaviour
{
    private const int StartWagonCount = 3;

    // Debug Components
    [Serialized] private TrainEngine debugEngine;
    [Serialized] private TrainEngine flameThrowerEngine;
    [Serialized] private TrainEngine rocketEngine;
    [Serialized] private TrainEngine electricEngine;
    private IObjectResolver _resolver;
    private IEventBus _eventBus;
    private CamerasManager _camerasManager;
    [Serialized] private List<TrainSystem> trainSystems = new();
    private TrainEventsHandler _trainEventsHandler;
    // The timed start and the placements end with the run: the next run must not get this one's trains.
    private readonly CancellationTokenSource _lifetime = new();

    [Inject]
    private void Inject(IObjectResolver resolver, IEventBus eventBus, CamerasManager camerasManager)
    {
        _resolver = resolver;
        _eventBus = eventBus;
        _camerasManager = camerasManager;
    }

    protected override void OnCreate()
    {
        _trainEventsHandler = new TrainEventsHandler(trainSystems);
        foreach (var system in trainSystems)
        {
            system.Initialize(_resolver, _camerasManager, _lifetime.Token);
            system.Disable();
        }
    }

    protected override void OnStart()
    {
        SpawnAllTrains().Forget();
        _resolver.Inject(_trainEventsHandler);
    }

    private async Task SpawnAllTrains()
    {
        var token = _lifetime.Token;
        await GameTasks.Delay(10f, token);
        _eventBus.Publish(new OnEngineSelected(debugEngine, 0, StartWagonCount));
        await GameTasks.Delay(20f, token);
        _eventBus.Publish(new OnEngineSelected(electricEngine, 0, StartWagonCount));
        await GameTasks.Delay(20f, token);
        _eventBus.Publish(new OnEngineSelected(flameThrowerEngine, 1, StartWagonCount));
        await GameTasks.Delay(10f, token);
        _eventBus.Publish(new OnEngineSelected(rocketEngine, 1, StartWagonCount));
    }

    protected override void OnDestroyed()
    {
        // The bus belongs to the root scope and outlives this scene's tracks.
        _lifetime.Cancel();
        _trainEventsHandler?.Dispose();
    }
}
