namespace Engine.Injection;

internal enum RegistrationKind { Constructed, Instance, Component, EntryPoint }

/// <summary>One registration in the making: the types it can be resolved as are added until the container is built.</summary>
public sealed class RegistrationBuilder
{
    internal readonly Type ImplementationType;
    internal readonly Lifetime Lifetime;
    internal readonly RegistrationKind Kind;
    internal readonly object Instance;
    internal readonly List<Type> ServiceTypes = new();

    internal RegistrationBuilder(Type implementationType, Lifetime lifetime, RegistrationKind kind, object instance)
    {
        ImplementationType = implementationType;
        Lifetime = lifetime;
        Kind = kind;
        Instance = instance;
    }

    /// <summary>The runtime type handed out, which every service type must be assignable from.</summary>
    private Type ConcreteType => Instance?.GetType() ?? ImplementationType;

    public RegistrationBuilder As<T>() => As(typeof(T));

    public RegistrationBuilder As(params Type[] serviceTypes)
    {
        foreach (var service in serviceTypes)
        {
            if (service == null) throw new ArgumentNullException(nameof(serviceTypes));
            if (!service.IsAssignableFrom(ConcreteType))
                throw new InjectionException($"{TypeNames.Of(ConcreteType)} cannot be registered as {TypeNames.Of(service)}: it does not derive from it or implement it");
            if (!ServiceTypes.Contains(service)) ServiceTypes.Add(service);
        }
        return this;
    }

    public RegistrationBuilder AsSelf() => As(ConcreteType);

    public RegistrationBuilder AsImplementedInterfaces() => As(ConcreteType.GetInterfaces());

    internal Registration Build()
    {
        // Registered without any As: the object answers to its own type.
        if (ServiceTypes.Count == 0) ServiceTypes.Add(Kind == RegistrationKind.Instance || Kind == RegistrationKind.Component ? ImplementationType : ConcreteType);
        return new Registration(ImplementationType, Lifetime, Kind, Instance, ServiceTypes.ToArray());
    }
}

/// <summary>A finished registration. Instances the container makes for it are keyed by this object.</summary>
internal sealed class Registration
{
    public readonly Type ImplementationType;
    public readonly Lifetime Lifetime;
    public readonly RegistrationKind Kind;
    public readonly object Instance;
    public readonly Type[] ServiceTypes;

    public Registration(Type implementationType, Lifetime lifetime, RegistrationKind kind, object instance, Type[] serviceTypes)
    {
        ImplementationType = implementationType;
        Lifetime = lifetime;
        Kind = kind;
        Instance = instance;
        ServiceTypes = serviceTypes;
    }

    public bool HasInstance => Kind == RegistrationKind.Instance || Kind == RegistrationKind.Component;
}
