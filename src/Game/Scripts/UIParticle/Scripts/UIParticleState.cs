using Engine;
using Engine.Injection;
using Engine.UI;
using QuellonTamplate.UIParticle;

/// <summary>
/// A small scope that can host the UI particle manager on its own and hand it to every particle element
/// of one document; the gameplay scope does the same work in the running game.
/// </summary>
public class UIParticleState : LifetimeScope
{
    // Scene data points it at the manager for whoever reads the scene; the registration below finds it by itself.
#pragma warning disable CS0169
    [Serialized] private UIParticleManager _particleManager;
#pragma warning restore CS0169
    [Serialized] private UIDocument uiDocument;

    protected override void OnCreate()
    {
        base.OnCreate();
        Parent?.Container.Inject(this);
    }

    protected override void Configure(IContainerBuilder builder)
    {
        base.Configure(builder);
        builder.RegisterComponentInHierarchy<UIParticleManager>();
    }

    protected override void OnStart()
    {
        if (uiDocument == null) return;
        foreach (var element in uiDocument.Root.Query<UIParticleVisualElement>()) Container.Inject(element);
    }
}
