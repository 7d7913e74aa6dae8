/*
 * Checks which types the gameplay scope registers, and in what order, without ever building a
 * container. ConfigurableScope opens the protected Configure step to the test, and
 * RecordingBuilder notes the type of each registration as Configure makes it. The resulting list
 * is compared as a whole, so an added, missing or moved registration fails the test.
 */
using Characters.BaseSystem;
using CommonComponents;
using Engine;
using Engine.Injection;
using Factories;
using Initialization;
using Perks;
using QuellonTamplate.UIParticle;
using Trains;
using UI;

namespace Game.Tests.Initialization;

public class GameplayScopeRegistrationTests
{
    /// <summary>Writes down what the gameplay scope registers, in order; the scene's components are only named, not looked for.</summary>
    private sealed class RecordingBuilder : IContainerBuilder
    {
        /// <summary>
        /// Takes the forwarded calls, so that Configure gets real registration builders back and
        /// can chain on them.
        /// </summary>
        private readonly ContainerBuilder _inner = new();
        public readonly List<Type> Order = new();

        public RegistrationBuilder Register<T>(Lifetime lifetime) where T : class { Order.Add(typeof(T)); return _inner.Register<T>(lifetime); }
        /// <summary>
        /// The implementation is noted rather than the interface, so the expected list has to name
        /// concrete types.
        /// </summary>
        public RegistrationBuilder Register<TInterface, TImplementation>(Lifetime lifetime) where TInterface : class where TImplementation : class, TInterface
        { Order.Add(typeof(TImplementation)); return _inner.Register<TInterface, TImplementation>(lifetime); }
        public RegistrationBuilder Register(Type implementationType, Lifetime lifetime) { Order.Add(implementationType); return _inner.Register(implementationType, lifetime); }
        public RegistrationBuilder RegisterInstance<T>(T instance) where T : class { Order.Add(typeof(T)); return _inner.RegisterInstance(instance); }
        public RegistrationBuilder RegisterEntryPoint<T>(Lifetime lifetime = Lifetime.Singleton) where T : class { Order.Add(typeof(T)); return _inner.RegisterEntryPoint<T>(lifetime); }
        public RegistrationBuilder RegisterComponent<T>(T component) where T : class { Order.Add(typeof(T)); return _inner.RegisterComponent(component); }
        /// <summary>
        /// Not forwarded, as the test's world holds none of these components. The result is null,
        /// so Configure cannot chain a member call on it without throwing.
        /// </summary>
        public RegistrationBuilder RegisterComponentInHierarchy<T>() where T : class { Order.Add(typeof(T)); return null; }
        /// <summary>
        /// Left out of the order, since a callback registers no type; it does not run either, as
        /// the inner builder is never built.
        /// </summary>
        public void RegisterBuildCallback(Action<IObjectResolver> callback) => _inner.RegisterBuildCallback(callback);
    }

    private sealed class ConfigurableScope : GameplayLifetimeScope
    {
        public void ConfigureInto(IContainerBuilder builder) => Configure(builder);
    }

    [Fact]
    public void The_gameplay_scope_registers_its_eight_parts_in_the_start_up_order()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("Scope");
        holder.SetActive(false); // built by hand here, not by its creation step
        var scope = holder.AddComponent<ConfigurableScope>();
        var builder = new RecordingBuilder();

        scope.ConfigureInto(builder);

        Assert.Equal(new[]
        {
            typeof(CamerasManager), typeof(MainBase), typeof(MainBaseGetterAsATarget), typeof(TrainsManager),
            typeof(EnemyFactoryManager), typeof(XPManager), typeof(GameplayUI), typeof(UIParticleManager),
        }, builder.Order);
    }
}
