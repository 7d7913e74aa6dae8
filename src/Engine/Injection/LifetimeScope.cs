namespace Engine.Injection;

/// <summary>
/// A container as a component. The scene creates scopes before its other components, and a scope
/// builds its container in its creation step, so the scene's registered components are injected before
/// their own creation callbacks run. Destroying the scope's object disposes the container.
/// </summary>
public class LifetimeScope : GameBehaviour, ICreatedFirst
{
    /// <summary>The type of the scope to build under, set by scene data; a live scope of this type or a subclass is looked up when this one builds.</summary>
    public Type ParentType;

    private ObjectContainer _container;
    private bool _building;

    public IObjectResolver Container => _container;

    /// <summary>The scope whose container this one's container falls back to; null for a root scope.</summary>
    public LifetimeScope Parent { get; private set; }

    /// <summary>The container exists and its entry points have started.</summary>
    public bool IsBuilt { get; private set; }

    protected virtual void Configure(IContainerBuilder builder) { }

    /// <summary>Builds the scope. Subclasses that add steps of their own call this first.</summary>
    protected internal override void OnCreate() => Build();

    /// <summary>Disposes the container with the scope. Subclasses that add steps of their own call this too.</summary>
    protected internal override void OnDestroyed() => _container?.Dispose();

    /// <summary>Registers through <see cref="Configure"/>, makes the container and runs its build; a second call does nothing.</summary>
    public void Build()
    {
        if (_container != null) return;
        if (_building)
            throw new InjectionException($"Scope '{Name}' ({TypeNames.Of(GetType())}) is reached again while it looks for its parent: the scopes' parent types form a loop");
        _building = true;
        try
        {
            var parent = FindParent();
            var builder = new ContainerBuilder(GameObject.Scene);
            Configure(builder);
            Parent = parent;
            // Visible before the build steps, so entry points and build callbacks can reach the scope's container.
            _container = builder.CreateContainer(parent?._container);
            _container.RunBuild();
            IsBuilt = true;
        }
        finally { _building = false; }
    }

    /// <summary>The newest live scope of <see cref="ParentType"/>; one not yet built (later in the same scene) is built first.</summary>
    private LifetimeScope FindParent()
    {
        if (ParentType == null) return null;
        if (!typeof(LifetimeScope).IsAssignableFrom(ParentType))
            throw new InjectionException($"Scope '{Name}' names {TypeNames.Of(ParentType)} as its parent type, which is not a LifetimeScope");

        LifetimeScope built = null, unbuilt = null;
        foreach (var scope in World.Required.FindAll<LifetimeScope>(includeInactive: true))
        {
            if (ReferenceEquals(scope, this) || scope.destroyed || !ParentType.IsInstanceOfType(scope)) continue;
            if (scope._container != null)
            {
                if (scope._container.IsDisposed) continue;
                if (built == null || scope.order > built.order) built = scope;
            }
            else if (scope.GameObject.ActiveInHierarchy && (unbuilt == null || scope.order > unbuilt.order)) unbuilt = scope;
        }
        if (built != null) return built;
        if (unbuilt != null)
        {
            unbuilt.Build();
            return unbuilt;
        }
        throw new InjectionException($"Scope '{Name}' ({TypeNames.Of(GetType())}) found no live parent scope of type {TypeNames.Of(ParentType)}");
    }
}
