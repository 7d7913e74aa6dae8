/*
 * Gathers registrations in call order and turns them, once, into an ObjectContainer. The
 * registration methods check their arguments at the call, so a mistake surfaces where it was made,
 * then pass through Add, which returns the RegistrationBuilder for further calls such as As. Build
 * creates the container and runs its build steps in one go; CreateContainer stops before those
 * steps, leaving its caller to run them.
 */
namespace Engine.Injection;

/// <summary>
/// Collects registrations and makes one container from them. Scopes use it inside their build; tests
/// and tools can use it on its own.
/// </summary>
public sealed class ContainerBuilder : IContainerBuilder
{
    private readonly Scene _scene;
    private readonly List<RegistrationBuilder> _registrations = new();
    private readonly List<Action<IObjectResolver>> _buildCallbacks = new();
    /// <summary>
    /// Set as soon as CreateContainer starts, before the parent is checked, so a call rejected for
    /// its parent uses the builder up too.
    /// </summary>
    private bool _built;

    /// <param name="scene">Where <see cref="RegisterComponentInHierarchy{T}"/> looks; the active scene when null.</param>
    public ContainerBuilder(Scene scene = null) => _scene = scene;

    public RegistrationBuilder Register<T>(Lifetime lifetime) where T : class => Register(typeof(T), lifetime);

    public RegistrationBuilder Register<TInterface, TImplementation>(Lifetime lifetime)
        where TInterface : class
        where TImplementation : class, TInterface
        => Register(typeof(TImplementation), lifetime).As<TInterface>();

    public RegistrationBuilder Register(Type implementationType, Lifetime lifetime)
    {
        ArgumentNullException.ThrowIfNull(implementationType);
        Injector.CheckConstructible(implementationType);
        return Add(new RegistrationBuilder(implementationType, lifetime, RegistrationKind.Constructed, null));
    }

    public RegistrationBuilder RegisterInstance<T>(T instance) where T : class
    {
        if (instance == null) throw new ArgumentNullException(nameof(instance), $"the instance registered as {TypeNames.Of(typeof(T))} is null");
        // The key is the type argument, not the object's runtime type: an instance passed as
        // RegisterInstance<IFoo>(foo) is registered as IFoo.
        return Add(new RegistrationBuilder(typeof(T), Lifetime.Singleton, RegistrationKind.Instance, instance));
    }

    public RegistrationBuilder RegisterEntryPoint<T>(Lifetime lifetime = Lifetime.Singleton) where T : class
    {
        var type = typeof(T);
        Injector.CheckConstructible(type);
        bool startable = typeof(IStartable).IsAssignableFrom(type);
        bool disposable = typeof(IDisposable).IsAssignableFrom(type);
        if (!startable && !disposable)
            throw new InjectionException($"{TypeNames.Of(type)} cannot be an entry point: it implements neither IStartable nor IDisposable");
        var registration = Add(new RegistrationBuilder(type, lifetime, RegistrationKind.EntryPoint, null));
        // Both interfaces go on the same registration, so a type that is startable and disposable
        // is still registered once.
        if (startable) registration.As<IStartable>();
        if (disposable) registration.As<IDisposable>();
        return registration;
    }

    public RegistrationBuilder RegisterComponent<T>(T component) where T : class
    {
        // T is only known to be a class, so the first test compares references; the cast to
        // EngineObject brings in that type's own null comparison, which catches a destroyed
        // component.
        if (component == null || (component is EngineObject eo && eo == null))
            throw new ArgumentNullException(nameof(component), $"the component registered as {TypeNames.Of(typeof(T))} is missing or destroyed");
        return Add(new RegistrationBuilder(typeof(T), Lifetime.Singleton, RegistrationKind.Component, component));
    }

    public RegistrationBuilder RegisterComponentInHierarchy<T>() where T : class
    {
        // The search happens during this call, not at build, so the component must already be in
        // the scene. With no scene at all, found stays null and the exception below is thrown with
        // an empty scene name.
        var scene = _scene ?? World.Required.Scenes.ActiveScene;
        var found = scene?.FindComponent<T>(includeInactive: true);
        if (found == null)
            throw new InjectionException($"No component of type {TypeNames.Of(typeof(T))} was found in scene '{scene?.Name}' to register from the hierarchy");
        return Add(new RegistrationBuilder(typeof(T), Lifetime.Singleton, RegistrationKind.Component, found));
    }

    public void RegisterBuildCallback(Action<IObjectResolver> callback)
        => _buildCallbacks.Add(callback ?? throw new ArgumentNullException(nameof(callback)));

    /// <summary>Makes the container and runs its build: component injection, build callbacks, entry points.</summary>
    public IObjectResolver Build(IObjectResolver parent = null)
    {
        var container = CreateContainer(parent);
        container.RunBuild();
        return container;
    }

    /// <summary>The container before its build steps, so a scope can expose it to the code those steps run.</summary>
    internal ObjectContainer CreateContainer(IObjectResolver parent)
    {
        if (_built) throw new InvalidOperationException("this container builder has already built its container");
        _built = true;
        // Null passes and makes a container without a parent; the cast below relies on this check
        // for anything else.
        if (parent != null && parent is not ObjectContainer)
            throw new ArgumentException("the parent must be a container made by a ContainerBuilder", nameof(parent));
        var registrations = new List<Registration>(_registrations.Count);
        // Registrations are fixed only here, so options chained onto a returned builder before
        // this point are included.
        foreach (var r in _registrations) registrations.Add(r.Build());
        return new ObjectContainer((ObjectContainer)parent, registrations, _buildCallbacks);
    }

    private RegistrationBuilder Add(RegistrationBuilder registration)
    {
        // The list has already been copied into the container by then, so a late registration
        // would never reach it.
        if (_built) throw new InvalidOperationException("registrations cannot be added after the container is built");
        _registrations.Add(registration);
        return registration;
    }
}
