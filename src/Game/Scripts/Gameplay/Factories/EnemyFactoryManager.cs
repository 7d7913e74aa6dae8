using Characters;
using Engine;
using Engine.Injection;
using EventBusses;
using Events;

namespace Factories;

/// <summary>Runs the scene's factories: one spawn loop each, and the dead taken off their lists.</summary>
public class EnemyFactoryManager : GameBehaviour
{
    [Serialized] private List<EnemyFactory> enemyFactories = new();
    private IObjectResolver _resolver;
    private IEventBus _eventBus;
    // The loops end with their manager: after a run the scene, its scope and its enemies are gone.
    private readonly CancellationTokenSource _lifetime = new();

    [Inject]
    private void Inject(IObjectResolver resolver, IEventBus eventBus)
    {
        _resolver = resolver;
        _eventBus = eventBus;
    }

    protected override void OnCreate()
    {
        // Characters placed in the scene get their references here, whatever else injects them too.
        foreach (var character in FindObjectsByType<Character>()) _resolver.Inject(character);
    }

    protected override void OnEnabled()
    {
        _eventBus.Subscribe<OnCharacterDied>(OnCharacterDied);
    }

    protected override void OnDisabled()
    {
        _eventBus.Unsubscribe<OnCharacterDied>(OnCharacterDied);
    }

    protected override void OnStart()
    {
        foreach (var factory in enemyFactories)
        {
            factory.Initialize(_resolver, _eventBus);
            SpawnFactoryEnemies(factory).Forget();
        }
    }

    public async Task SpawnFactoryEnemies(EnemyFactory factory)
    {
        var data = factory.FactorySo;
        var token = _lifetime.Token;
        await GameTasks.Delay(data.InitialSpawnInterval, token);
        if (factory.IsSpawningAvailable) factory.SpawnEnemy();
        while (factory.IsSpawningAvailable)
        {
            await GameTasks.Delay(GameRandom.Range(data.SpawnRangeMin, data.SpawnRangeMax), token);
            factory.SpawnEnemy();
        }
    }

    protected override void OnDestroyed()
    {
        _lifetime.Cancel();
    }

    private void OnCharacterDied(OnCharacterDied eventData)
    {
        foreach (var factory in enemyFactories) factory.RemoveEnemyIfPossible(eventData.Character);
    }

    /// <summary>The scene's factories, for the scene builder and tests.</summary>
    public IReadOnlyList<EnemyFactory> Factories => enemyFactories;
}
