/*
 * Fills the gameplay scene's container so that other classes can have these managers injected.
 * Most registrations pick up a component that already stands in the scene's hierarchy.
 */
using Characters.BaseSystem;
using CommonComponents;
using Engine.Injection;
using Factories;
using Perks;
using QuellonTamplate.UIParticle;
using Trains;
using UI;

namespace Initialization;

/// <summary>The gameplay scene's scope, a child of the root scope: it hands the scene's managers to whoever asks.</summary>
public class GameplayLifetimeScope : LifetimeScope
{
    protected override void OnCreate()
    {
        base.OnCreate();
    }

    protected override void Configure(IContainerBuilder builder)
    {
        base.Configure(builder);
        builder.RegisterComponentInHierarchy<CamerasManager>();
        builder.RegisterComponentInHierarchy<MainBase>();
        // Unlike its neighbours this is not looked up in the hierarchy: the container constructs
        // it and shares one instance within this scope.
        builder.Register<MainBaseGetterAsATarget>(Lifetime.Singleton);
        builder.RegisterComponentInHierarchy<TrainsManager>();
        builder.RegisterComponentInHierarchy<EnemyFactoryManager>();
        builder.RegisterComponentInHierarchy<XPManager>();
        builder.RegisterComponentInHierarchy<GameplayUI>();
        builder.RegisterComponentInHierarchy<UIParticleManager>();
    }
}
