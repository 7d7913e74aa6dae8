/*
 * Resolves services by looking for a registration here and then up the parent chain, and lets the
 * registration's lifetime decide which container builds and keeps the object. The constructor only
 * indexes registrations; RunBuild must follow to inject components, run callbacks and start entry
 * points. Creation goes through Create, which records the step in ResolutionPath and calls
 * Injector, and Injector calls back into Resolve for each dependency. After Dispose, resolving and
 * injecting throw.
 */
using System.Numerics;
using System.Runtime.ExceptionServices;

namespace Engine.Injection;

/// <summary>
/// The container a <see cref="ContainerBuilder"/> makes. Singletons live here when registered here;
/// scoped objects live in whichever container resolved them; everything disposable it made itself is
/// disposed with it, newest first.
/// </summary>
internal sealed class ObjectContainer : IObjectResolver
{
    private readonly ObjectContainer _parent;
    private readonly List<Registration> _registrations;
    private readonly List<Action<IObjectResolver>> _buildCallbacks;
    private readonly Dictionary<Type, Registration> _byService = new();
    /// <summary>
    /// Keyed by registration, not by service type, so one registered under two interfaces yields
    /// the same object for both. A child may hold entries for a parent's scoped registrations.
    /// </summary>
    private readonly Dictionary<Registration, object> _instances = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// In order of completion: a dependency is tracked before the object that needed it, because
    /// Track runs after Create returns.
    /// </summary>
    private readonly List<IDisposable> _disposables = new();
    private bool _disposed;

    /// <summary>
    /// A registration replaced in the index stays in the list, so RunBuild still injects its
    /// component or starts its entry point.
    /// </summary>
    public ObjectContainer(ObjectContainer parent, List<Registration> registrations, List<Action<IObjectResolver>> buildCallbacks)
    {
        _parent = parent;
        _registrations = registrations;
        _buildCallbacks = buildCallbacks;
        // A later registration of the same service replaces an earlier one.
        foreach (var r in registrations)
            foreach (var service in r.ServiceTypes)
                _byService[service] = r;
    }

    public IObjectResolver Parent => _parent;

    public bool IsDisposed => _disposed;

    /// <summary>The steps after the registrations: components first, so build callbacks and entry points find them ready.</summary>
    internal void RunBuild()
    {
        foreach (var r in _registrations)
            if (r.Kind == RegistrationKind.Component) Inject(r.Instance);

        foreach (var callback in _buildCallbacks) callback(this);

        // All entry points exist before the first starts, as the ones that start later may be resolved by earlier ones.
        var entryPoints = new List<object>();
        foreach (var r in _registrations)
        {
            if (r.Kind != RegistrationKind.EntryPoint) continue;
            // A transient entry point is tracked here because the container itself asked for it;
            // transients handed out by Resolve are not.
            entryPoints.Add(r.Lifetime == Lifetime.Transient ? Track(Create(r)) : GetOrCreate(r));
        }
        // Entry points that are not IStartable are only built. An exception from one Start ends
        // the build, and later ones do not start.
        foreach (var entryPoint in entryPoints)
            if (entryPoint is IStartable startable) startable.Start();
    }

    /// <summary>
    /// The message is composed while the objects being built are still on ResolutionPath, so it can
    /// name what needed the type.
    /// </summary>
    public object Resolve(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (TryResolve(type, out var instance)) return instance;
        throw new InjectionException(ResolutionPath.MissingMessage(type));
    }

    /// <summary>
    /// The nearest registration wins. False means that no container in the chain registers the
    /// type; a failure while building it, such as a missing dependency, still throws.
    /// </summary>
    public bool TryResolve(Type type, out object instance)
    {
        ThrowIfDisposed();
        if (type == typeof(IObjectResolver))
        {
            instance = this;
            return true;
        }
        for (var owner = this; owner != null; owner = owner._parent)
        {
            if (!owner._byService.TryGetValue(type, out var registration)) continue;
            instance = InstanceOf(registration, owner);
            return true;
        }
        instance = null;
        return false;
    }

    /// <summary>
    /// When a child resolves a parent's registration, a singleton is built and kept by the parent,
    /// so its dependencies cannot come from the child. A scoped object is built and kept by the
    /// child, and a transient is built by the child and not kept.
    /// </summary>
    private object InstanceOf(Registration registration, ObjectContainer owner)
    {
        if (registration.HasInstance) return registration.Instance;
        return registration.Lifetime switch
        {
            Lifetime.Singleton => owner.GetOrCreate(registration),
            Lifetime.Scoped => GetOrCreate(registration),
            _ => Create(registration),
        };
    }

    /// <summary>
    /// Stores the object only once it is complete, so a failed construction leaves no entry and the
    /// next resolve tries again.
    /// </summary>
    private object GetOrCreate(Registration registration)
    {
        if (_instances.TryGetValue(registration, out var existing)) return existing;
        var created = Create(registration);
        _instances[registration] = created;
        return Track(created);
    }

    private object Create(Registration registration)
    {
        // Stays outside the try: when Enter reports a loop it has added no step, and Leave would
        // remove another object's.
        ResolutionPath.Enter(registration.ImplementationType, registration);
        try { return Injector.Construct(registration.ImplementationType, this); }
        finally { ResolutionPath.Leave(); }
    }

    /// <summary>
    /// Receives only objects built by Create. Registered instances and components never pass
    /// through, so their disposal is left to others.
    /// </summary>
    private object Track(object instance)
    {
        if (instance is IDisposable disposable) _disposables.Add(disposable);
        return instance;
    }

    public void Inject(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        ThrowIfDisposed();
        // The null registration exempts this step from the loop check; it is there to name the
        // object in error messages.
        ResolutionPath.Enter(instance.GetType(), null);
        try { Injector.InjectMembers(instance, this); }
        finally { ResolutionPath.Leave(); }
    }

    public void InjectGameObject(GameObject gameObject)
    {
        if (gameObject == null) throw new ArgumentNullException(nameof(gameObject));
        foreach (var component in gameObject.GetComponentsInChildren<Component>(includeInactive: true))
            Inject(component);
    }

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform parent)
    {
        var copy = EngineObject.Instantiate(template, position, rotation, parent);
        InjectGameObject(copy);
        return copy;
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Set before the loop, so a repeated or nested Dispose returns at once and an object being
        // disposed can no longer resolve from here.
        _disposed = true;
        List<Exception> failures = null;
        // If A needed B, B sits at 0 and A at 1, so A is disposed while B still works.
        for (int i = _disposables.Count - 1; i >= 0; i--)
        {
            try { _disposables[i].Dispose(); }
            catch (Exception ex) { (failures ??= new()).Add(ex); }
        }
        _disposables.Clear();
        _instances.Clear();
        if (failures == null) return;
        // Rethrows a lone failure as its own type with its stack trace kept; several are gathered
        // into one AggregateException.
        if (failures.Count == 1) ExceptionDispatchInfo.Capture(failures[0]).Throw();
        throw new AggregateException("disposing the container's objects failed", failures);
    }

    private void ThrowIfDisposed()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(IObjectResolver), "this container has been disposed with its scope");
    }
}
