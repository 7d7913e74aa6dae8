using Database;
using DataSave.Runtime;
using Engine;
using Engine.Injection;
using EventBusses;

namespace Initialization;

/// <summary>The root scope: game-wide services that outlive every gameplay scene.</summary>
public class InitialLifetimeScope : LifetimeScope
{
    [Serialized] private GameData gameData;
    [Serialized] private GameDatabase gameDatabase;

    protected override void OnCreate()
    {
        // Every return to the splash passes through this scene again. The root scope of the last run
        // goes first, with its bus and every handler on it, so a run has exactly one of each.
        foreach (var older in FindObjectsByType<InitialLifetimeScope>(includeInactive: true))
            if (!ReferenceEquals(older, this)) DestroyImmediate(older.GameObject);

        base.OnCreate();
        DontDestroyOnLoad(GameObject);
    }

    protected override void Configure(IContainerBuilder builder)
    {
        builder.RegisterInstance(gameData);
        builder.RegisterInstance(gameDatabase);
        builder.RegisterEntryPoint<GameManager>(Lifetime.Singleton);
        builder.RegisterEntryPoint<AddressableStartupLoader>(Lifetime.Singleton);
        builder.Register<EventBus>(Lifetime.Singleton).As<IEventBus>();
        builder.RegisterEntryPoint<SceneManagement>(Lifetime.Singleton);
    }

    protected override void OnStart()
    {
        Container.Inject(gameData.CharacterResource);
    }
}
