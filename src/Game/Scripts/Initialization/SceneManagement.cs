using Engine;
using Engine.Injection;
using EventBusses;
using Events;

namespace Initialization;

/// <summary>Sends the game back to the splash when the main base falls.</summary>
public class SceneManagement : IStartable, IDisposable
{
    private readonly IEventBus _eventBus;
    private bool _restartRequested;

    public SceneManagement(IEventBus eventBus)
    {
        _eventBus = eventBus;
    }

    public void Start()
    {
        _eventBus.Subscribe<OnBaseDied>(OnBaseDied);
    }

    public void Dispose()
    {
        _eventBus.Unsubscribe<OnBaseDied>(OnBaseDied);
    }

    public void OnBaseDied(OnBaseDied eventData)
    {
        // Every later hit of the same run reports the death again; the run restarts once.
        if (_restartRequested) return;
        _restartRequested = true;
        Scenes.Load(0);
    }
}
