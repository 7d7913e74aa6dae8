namespace Engine.Injection;

/// <summary>What a scope's <c>Configure</c> registers; the container is made from it after <c>Configure</c> returns.</summary>
public interface IContainerBuilder
{
    /// <summary>A type the container constructs; resolvable as itself unless <c>As</c> says otherwise.</summary>
    RegistrationBuilder Register<T>(Lifetime lifetime) where T : class;

    /// <summary>An implementation the container constructs, resolvable as <typeparamref name="TInterface"/> only (add <c>AsSelf</c> for more).</summary>
    RegistrationBuilder Register<TInterface, TImplementation>(Lifetime lifetime)
        where TInterface : class
        where TImplementation : class, TInterface;

    RegistrationBuilder Register(Type implementationType, Lifetime lifetime);

    /// <summary>An object made elsewhere; the container hands it out but neither injects nor disposes it.</summary>
    RegistrationBuilder RegisterInstance<T>(T instance) where T : class;

    /// <summary>Constructed when the container is built and registered as each of <see cref="IStartable"/> and <see cref="IDisposable"/> it implements; started once after the build.</summary>
    RegistrationBuilder RegisterEntryPoint<T>(Lifetime lifetime = Lifetime.Singleton) where T : class;

    /// <summary>An existing component, injected while the container is built.</summary>
    RegistrationBuilder RegisterComponent<T>(T component) where T : class;

    /// <summary>The component of type <typeparamref name="T"/> in the scope's own scene (inactive objects included), injected while the container is built.</summary>
    RegistrationBuilder RegisterComponentInHierarchy<T>() where T : class;

    /// <summary>Runs after the registered components are injected and before the entry points start.</summary>
    void RegisterBuildCallback(Action<IObjectResolver> callback);
}
