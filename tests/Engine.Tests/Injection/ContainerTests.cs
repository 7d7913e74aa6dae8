/*
 * Exercises the dependency injection container from registration to disposal. Tests fill a
 * ContainerBuilder, call Build, and check what the container resolves, injects, starts or
 * disposes, with small nested types as the services. Those types carry the evidence: their
 * constructors, injected methods and Dispose write to fields or lists that the test compares
 * afterwards, so the order of entries matters as much as their content. Where two containers take
 * part, the parent is built first because the child's Build takes it as an argument.
 */
using System.Numerics;
using Engine.Injection;

// Injected fields are set by the container through reflection, never by code the compiler sees.
#pragma warning disable CS0649

namespace Engine.Tests.Injection;

public class ContainerTests
{
    public interface IWeapon { }
    public interface IUpgradeable { }
    public sealed class Cannon : IWeapon, IUpgradeable { }
    public sealed class Turret : IStartable { public void Start() { } }

    /// <summary>
    /// Attribute arguments must be constants, so the theory rows cannot hold delegates and name an
    /// entry here instead. A key and the string in its row must match exactly, or the lookup throws
    /// before anything is built.
    /// </summary>
    private static readonly Dictionary<string, Action<IContainerBuilder>> Registrations = new()
    {
        ["type without As"] = b => b.Register<Cannon>(Lifetime.Singleton),
        ["type as an interface"] = b => b.Register<Cannon>(Lifetime.Singleton).As<IWeapon>(),
        ["interface and implementation"] = b => b.Register<IWeapon, Cannon>(Lifetime.Singleton),
        ["interface plus self"] = b => b.Register<IWeapon, Cannon>(Lifetime.Singleton).AsSelf(),
        ["several As"] = b => b.Register<Cannon>(Lifetime.Transient).As<IWeapon>().As<IUpgradeable>(),
        ["implemented interfaces"] = b => b.Register<Cannon>(Lifetime.Scoped).AsImplementedInterfaces(),
        ["instance as an interface"] = b => b.RegisterInstance(new Cannon()).As<IWeapon>(),
        ["entry point"] = b => b.RegisterEntryPoint<Turret>(),
    };

    /// <summary>
    /// Rows give the registration, the types that must resolve and the types that must be refused.
    /// In "several As", Cannon is registered as IWeapon and IUpgradeable, so asking for Cannon
    /// itself fails: naming a service type replaces the default of answering to the concrete type,
    /// which "interface plus self" adds back.
    /// </summary>
    [Theory]
    [InlineData("type without As", new[] { typeof(Cannon) }, new[] { typeof(IWeapon) })]
    [InlineData("type as an interface", new[] { typeof(IWeapon) }, new[] { typeof(Cannon), typeof(IUpgradeable) })]
    [InlineData("interface and implementation", new[] { typeof(IWeapon) }, new[] { typeof(Cannon) })]
    [InlineData("interface plus self", new[] { typeof(IWeapon), typeof(Cannon) }, new[] { typeof(IUpgradeable) })]
    [InlineData("several As", new[] { typeof(IWeapon), typeof(IUpgradeable) }, new[] { typeof(Cannon) })]
    [InlineData("implemented interfaces", new[] { typeof(IWeapon), typeof(IUpgradeable) }, new[] { typeof(Cannon) })]
    [InlineData("instance as an interface", new[] { typeof(IWeapon) }, new[] { typeof(Cannon) })]
    [InlineData("entry point", new[] { typeof(IStartable) }, new[] { typeof(Turret) })]
    public void A_registration_answers_only_to_the_types_it_was_registered_as(string registration, Type[] resolvable, Type[] refused)
    {
        var builder = new ContainerBuilder();
        Registrations[registration](builder);
        using var container = builder.Build();

        foreach (var type in resolvable) Assert.IsAssignableFrom(type, container.Resolve(type));
        foreach (var type in refused)
        {
            // A refusal has two forms that must agree: TryResolve returns false without throwing,
            // while Resolve throws an error that names the type.
            Assert.False(container.TryResolve(type, out _), $"{type.Name} should not resolve");
            var error = Assert.Throws<InjectionException>(() => container.Resolve(type));
            Assert.Contains(type.Name, error.Message);
        }
    }

    public interface IMissingService { }
    public sealed class NeedsMissing { public NeedsMissing(IMissingService service) { } }
    /// <summary>
    /// Puts one registered type between the request and the gap, so the message has a path of three
    /// names to show.
    /// </summary>
    public sealed class Outer { public Outer(NeedsMissing inner) { } }
    /// <summary>
    /// Has no constructor parameters, so only the injected field can make its resolution fail.
    /// </summary>
    public sealed class FieldNeedsMissing { [Inject] private IMissingService _service; public IMissingService Service => _service; }
    /// <summary>
    /// Egg and Hen need each other in their constructors, so neither can be finished first.
    /// </summary>
    public sealed class Egg { public Egg(Hen hen) { } }
    public sealed class Hen { public Hen(Egg egg) { } }
    public sealed class SelfMade { public SelfMade(SelfMade self) { } }

    [Theory]
    [InlineData(typeof(IMissingService), new[] { "IMissingService" })]
    [InlineData(typeof(Outer), new[] { "IMissingService", "NeedsMissing", "Outer -> NeedsMissing -> IMissingService" })]
    [InlineData(typeof(FieldNeedsMissing), new[] { "IMissingService", "FieldNeedsMissing" })]
    [InlineData(typeof(Egg), new[] { "Circular", "Egg -> Hen -> Egg" })]
    [InlineData(typeof(SelfMade), new[] { "Circular", "SelfMade -> SelfMade" })]
    public void Missing_and_circular_dependencies_fail_naming_the_types_involved(Type requested, string[] expectedInMessage)
    {
        // The same registrations serve all rows, and IMissingService is the one type left out.
        // Build still succeeds with the gap and the cycles in place, because the errors surface
        // only when something is resolved.
        var builder = new ContainerBuilder();
        builder.Register<Outer>(Lifetime.Transient);
        builder.Register<NeedsMissing>(Lifetime.Transient);
        builder.Register<FieldNeedsMissing>(Lifetime.Transient);
        // The two-step cycle uses singletons and SelfMade below is transient, so cycle detection
        // is tried with both lifetimes.
        builder.Register<Egg>(Lifetime.Singleton);
        builder.Register<Hen>(Lifetime.Singleton);
        builder.Register<SelfMade>(Lifetime.Transient);
        using var container = builder.Build();

        var error = Assert.Throws<InjectionException>(() => container.Resolve(requested));
        foreach (var text in expectedInMessage) Assert.Contains(text, error.Message);
        // A failed resolution leaves nothing half-entered behind: the next one reports only its own path.
        var next = Assert.Throws<InjectionException>(() => container.Resolve(typeof(IMissingService)));
        // Compares the whole message, where the loop above looks for fragments, because a path
        // left over from the first failure would show up as extra text.
        Assert.Equal("No registration for IMissingService", next.Message);
    }

    public sealed class Ammo { }
    public sealed class Fuel { }

    /// <summary>
    /// Together with Locomotive this records the order of injection: injected methods append to
    /// Calls, and the test compares the whole list.
    /// </summary>
    public class VehicleBase
    {
        /// <summary>
        /// Reflection on a derived type does not return the private fields of its base classes, so
        /// this one is filled only if the container visits each class of the chain.
        /// </summary>
        [Inject] private Ammo _baseAmmo;
        public readonly List<string> Calls = new();
        public Ammo BaseAmmo => _baseAmmo;

        /// <summary>
        /// Runs as a base class method but asks a virtual one about the derived class's private
        /// field. The text it logs therefore tells whether the derived fields were already set when
        /// the first injected method ran.
        /// </summary>
        [Inject]
        private void InjectBase(Fuel fuel) => Calls.Add($"base method, fuel {(fuel != null ? "given" : "missing")}, derived field {(SeenDerivedFuel() ? "set" : "unset")}");

        /// <summary>
        /// Marked here and again on the override. Invoking either declaration on a Locomotive
        /// dispatches to the override, so a container that called both would log "derived refit"
        /// twice.
        /// </summary>
        [Inject]
        protected virtual void Refit(Ammo ammo) => Calls.Add("base refit");

        protected virtual bool SeenDerivedFuel() => false;
    }

    public sealed class Locomotive : VehicleBase
    {
        [Inject] private Fuel _fuel;
        /// <summary>
        /// A private property, filled although the test registers no IObjectResolver: the container
        /// supplies itself.
        /// </summary>
        [Inject] private IObjectResolver Resolver { get; set; }
        public IObjectResolver SeenResolver => Resolver;
        public Fuel Fuel => _fuel;

        [Inject]
        private void InjectDerived(Ammo ammo) => Calls.Add("derived method");

        [Inject]
        protected override void Refit(Ammo ammo) => Calls.Add("derived refit");

        protected override bool SeenDerivedFuel() => _fuel != null;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Inject_fills_private_members_along_the_class_chain_base_first(bool builtByContainer)
    {
        var builder = new ContainerBuilder();
        builder.Register<Ammo>(Lifetime.Singleton);
        builder.Register<Fuel>(Lifetime.Singleton);
        builder.Register<Locomotive>(Lifetime.Transient);
        using var container = builder.Build();

        Locomotive loco;
        // The two rows reach injection differently: Resolve constructs the object and injects it,
        // while Inject fills one the caller made. The assertions below are shared, so both routes
        // must give the same members and the same call order.
        if (builtByContainer) loco = container.Resolve<Locomotive>();
        else container.Inject(loco = new Locomotive());

        // Ammo and Fuel are singletons, so resolving them again gives the instance that was
        // injected and reference comparison is meaningful.
        Assert.Same(container.Resolve<Ammo>(), loco.BaseAmmo);
        Assert.Same(container.Resolve<Fuel>(), loco.Fuel);
        Assert.Same(container, loco.SeenResolver);
        // Methods run after every field of the chain is set; the overridden one runs once, as the override.
        Assert.Equal(new[] { "base method, fuel given, derived field set", "derived refit", "derived method" }, loco.Calls);
    }

    public sealed class TimetableAsset : DataAsset
    {
        public Fuel Fuel { get; private set; }

        [Inject]
        public void Inject(Fuel fuel) => Fuel = fuel;
    }

    [Fact]
    public void A_data_asset_outliving_its_container_takes_what_the_next_container_injects()
    {
        using var host = new HeadlessHost();
        var asset = DataAsset.Create<TimetableAsset>();
        // Builds a container, injects the shared asset, and disposes the container on return. The
        // returned Fuel is that container's singleton, kept only to compare references.
        Fuel Run()
        {
            var builder = new ContainerBuilder();
            builder.Register<Fuel>(Lifetime.Singleton);
            using var container = builder.Build();
            container.Inject(asset);
            return container.Resolve<Fuel>();
        }

        var first = Run();
        Assert.Same(first, asset.Fuel);
        var second = Run();
        Assert.Same(second, asset.Fuel);
        // Without this check, one Fuel shared by both runs would satisfy the two assertions above
        // even if the second injection had done nothing.
        Assert.NotSame(first, second);
    }

    /// <summary>
    /// Each constructor leaves its own text in Made, which shows the one the container picked.
    /// </summary>
    public sealed class Depot
    {
        public readonly string Made;
        public Depot() => Made = "none";
        public Depot(Ammo ammo) => Made = "ammo";
        public Depot(Ammo ammo, Fuel fuel) => Made = "ammo and fuel";
    }

    /// <summary>
    /// The marked constructor is private and has fewer parameters than the public one, so picking
    /// it shows that the mark outweighs both visibility and parameter count.
    /// </summary>
    public sealed class Workshop
    {
        public readonly string Made;
        public Workshop(Ammo ammo, Fuel fuel) => Made = "public";
        [Inject] private Workshop(Fuel fuel) => Made = "marked";
    }

    [Fact]
    public void The_constructor_marked_inject_wins_else_the_public_one_with_most_parameters()
    {
        // Ammo and Fuel are both registered, so each constructor could be satisfied and the choice
        // rests on the selection rule alone.
        var builder = new ContainerBuilder();
        builder.Register<Ammo>(Lifetime.Singleton);
        builder.Register<Fuel>(Lifetime.Singleton);
        builder.Register<Depot>(Lifetime.Transient);
        builder.Register<Workshop>(Lifetime.Transient);
        using var container = builder.Build();

        Assert.Equal("ammo and fuel", container.Resolve<Depot>().Made);
        Assert.Equal("marked", container.Resolve<Workshop>().Made);
    }

    public sealed class Wagon { }

    /// <summary>
    /// Rows give the lifetime, whether one container returns the same object twice, and whether the
    /// child gets the parent's object. Scoped is the mixed case: parent and child each keep one
    /// Wagon of their own, so repeats match within a container but not across the two.
    /// </summary>
    [Theory]
    [InlineData(Lifetime.Singleton, true, true)]
    [InlineData(Lifetime.Scoped, true, false)]
    [InlineData(Lifetime.Transient, false, false)]
    public void Lifetimes_decide_who_shares_an_instance(Lifetime lifetime, bool sameWithinContainer, bool childSharesParents)
    {
        var parentBuilder = new ContainerBuilder();
        parentBuilder.Register<Wagon>(lifetime);
        using var parent = parentBuilder.Build();
        // The child registers nothing, so its Wagon can come only from the parent's registration.
        // The lifetime then decides which container keeps the instance.
        using var child = new ContainerBuilder().Build(parent);

        var first = parent.Resolve<Wagon>();
        Assert.Equal(sameWithinContainer, ReferenceEquals(first, parent.Resolve<Wagon>()));
        var fromChild = child.Resolve<Wagon>();
        Assert.Equal(childSharesParents, ReferenceEquals(first, fromChild));
        Assert.Equal(sameWithinContainer, ReferenceEquals(fromChild, child.Resolve<Wagon>()));
    }

    public sealed class Factory
    {
        public readonly IObjectResolver Resolver;
        public Factory(IObjectResolver resolver) => Resolver = resolver;
    }

    [Fact]
    public void The_resolver_as_a_service_is_the_container_that_builds_the_object()
    {
        // Factory is registered in both containers, because a registration found only in the
        // parent would not show which resolver an object made by the child receives.
        var parentBuilder = new ContainerBuilder();
        parentBuilder.Register<Factory>(Lifetime.Singleton);
        using var parent = parentBuilder.Build();
        var childBuilder = new ContainerBuilder();
        childBuilder.Register<Factory>(Lifetime.Transient).As<Factory>();
        using var child = childBuilder.Build(parent);

        Assert.Same(parent, parent.Resolve<IObjectResolver>());
        Assert.Same(child, child.Resolve<IObjectResolver>());
        Assert.Same(parent, child.Parent);
        Assert.Null(parent.Parent);
        // The parent's singleton holds the parent and the child's transient holds the child, so a
        // Factory sees the container that made it, not just the outermost one.
        Assert.Same(parent, parent.Resolve<Factory>().Resolver);
        Assert.Same(child, child.Resolve<Factory>().Resolver);
    }

    /// <summary>
    /// A list with a type of its own can be registered and injected by that type, and still be
    /// compared directly with an array of expected lines.
    /// </summary>
    public sealed class Journal : List<string> { }

    public sealed class Engineer
    {
        [Inject] public Journal Journal;
        /// <summary>
        /// Uses the injected field, so it would throw on a null Journal if methods ran before
        /// fields were set.
        /// </summary>
        [Inject] private void Report() => Journal.Add("inject Engineer");
    }

    /// <summary>
    /// GetType gives the concrete class even inside this base constructor, so one base class logs
    /// construction and start under the name of each derived entry point.
    /// </summary>
    public abstract class LoggedStart : IStartable
    {
        private readonly Journal _journal;
        protected LoggedStart(Journal journal)
        {
            _journal = journal;
            journal.Add($"construct {GetType().Name}");
        }
        public void Start() => _journal.Add($"start {GetType().Name}");
    }

    public sealed class Signal : LoggedStart { public Signal(Journal journal) : base(journal) { } }
    /// <summary>
    /// Needs the Engineer, which the test supplies through RegisterComponent after this entry point
    /// has been registered.
    /// </summary>
    public sealed class Loader : LoggedStart { public Loader(Journal journal, Engineer engineer) : base(journal) { } }
    public sealed class Dispatcher : LoggedStart { public Dispatcher(Journal journal) : base(journal) { } }

    [Fact]
    public void Build_injects_components_then_runs_callbacks_then_starts_entry_points_in_registration_order()
    {
        var journal = new Journal();
        var engineer = new Engineer();
        var builder = new ContainerBuilder();
        // Signal is registered before the Journal its constructor needs. That works because
        // registering constructs nothing: by the time Build creates entry points, the whole set of
        // registrations is known.
        builder.RegisterEntryPoint<Signal>();
        builder.RegisterInstance(journal);
        builder.RegisterEntryPoint<Loader>();
        builder.RegisterComponent(engineer);
        // Logs from inside the callback, so its place in the journal shows when it ran, and the
        // comparison shows that the component resolves to the very object handed in.
        builder.RegisterBuildCallback(r => journal.Add($"callback sees engineer {r.Resolve<Engineer>() == engineer}"));
        // The transient lifetime does not change the treatment of an entry point: it is still
        // constructed once and started once.
        builder.RegisterEntryPoint<Dispatcher>(Lifetime.Transient);

        using var container = builder.Build();

        // Construction and start are separate passes. All three entry points exist before the
        // first Start runs, so the log does not alternate between "construct" and "start".
        Assert.Equal(new[]
        {
            "inject Engineer",
            "callback sees engineer True",
            "construct Signal",
            "construct Loader",
            "construct Dispatcher",
            "start Signal", "start Loader", "start Dispatcher",
        }, journal);
    }

    public sealed class DisposalLog : List<string> { }

    /// <summary>
    /// Dispose has no guard against a second call, so disposing an object twice would add its name
    /// twice and fail the comparison.
    /// </summary>
    public abstract class Tracked : IDisposable
    {
        private readonly DisposalLog _log;
        protected Tracked(DisposalLog log) => _log = log;
        public void Dispose() => _log.Add(GetType().Name);
    }

    public sealed class Boiler : Tracked { public Boiler(DisposalLog log) : base(log) { } }
    /// <summary>
    /// Takes a Boiler without using it, so a Boiler must exist before a Firebox does. Disposing
    /// newest first then releases the dependent object before the one it depends on.
    /// </summary>
    public sealed class Firebox : Tracked { public Firebox(DisposalLog log, Boiler boiler) : base(log) { } }
    public sealed class Whistle : Tracked, IStartable { public Whistle(DisposalLog log) : base(log) { } public void Start() { } }
    public sealed class Spare : Tracked { public Spare(DisposalLog log) : base(log) { } }

    [Fact]
    public void Disposing_disposes_once_what_the_container_made_newest_first_and_nothing_else()
    {
        var log = new DisposalLog();
        var spare = new Spare(log);
        var builder = new ContainerBuilder();
        builder.RegisterInstance(log);
        builder.RegisterInstance(spare);
        builder.Register<Boiler>(Lifetime.Singleton);
        builder.Register<Firebox>(Lifetime.Scoped);
        builder.RegisterEntryPoint<Whistle>();
        // Parent and child are disposed by hand instead of through using, since the moment and the
        // order of disposal are what is being checked.
        var parent = builder.Build();
        var child = new ContainerBuilder().Build(parent);

        var boiler = child.Resolve<Boiler>(); // the parent's singleton: the child did not make it
        child.Resolve<Firebox>();             // scoped: the child made its own
        child.Dispose();
        Assert.Equal(new[] { "Firebox" }, log);

        // The parent now makes its own scoped Firebox. Its creation order is Whistle during Build,
        // Boiler when the child asked for it, then Firebox.
        parent.Resolve<Firebox>();
        Assert.Same(boiler, parent.Resolve<Boiler>());
        parent.Dispose();
        // The repeated call must add nothing to the log.
        parent.Dispose();
        // The first Firebox is the child's. The other three are the parent's in reverse order of
        // creation. Spare is absent because it was handed in as an instance, not made by the
        // container.
        Assert.Equal(new[] { "Firebox", "Firebox", "Boiler", "Whistle" }, log);
        // The Boiler had already been created, yet a disposed container refuses even to hand out
        // an existing singleton.
        Assert.Throws<ObjectDisposedException>(() => parent.Resolve<Boiler>());
    }

    /// <summary>
    /// HadAmmoAtCreation keeps what the creation callback saw, because by the time the test looks,
    /// the field has been filled.
    /// </summary>
    public sealed class Gunner : GameBehaviour
    {
        [Inject] private Ammo _ammo;
        public Ammo Ammo => _ammo;
        public bool HadAmmoAtCreation;
        protected internal override void OnCreate() => HadAmmoAtCreation = _ammo != null;
    }

    [Fact]
    public void Instantiate_through_the_resolver_injects_the_whole_copy_inactive_children_included()
    {
        using var host = new HeadlessHost();
        var builder = new ContainerBuilder();
        builder.Register<Ammo>(Lifetime.Singleton);
        using var container = builder.Build();

        var template = GameObject.CreateTemplate("Gun car");
        template.AddComponent<Gunner>();
        // A second Gunner sits on a child object that is switched off, so injection that skipped
        // inactive objects would leave it without Ammo.
        var hatch = new GameObject("Hatch", template.Transform);
        hatch.AddComponent<Gunner>();
        hatch.SetActive(false);

        var copy = container.Instantiate(template, new Vector3(1, 0, 2), Quaternion.Identity, null);
        var gunners = copy.GetComponentsInChildren<Gunner>(includeInactive: true);
        Assert.Equal(2, gunners.Length);
        Assert.All(gunners, g => Assert.Same(container.Resolve<Ammo>(), g.Ammo));
        // Creation callbacks ran inside the instantiate, before the resolver could inject.
        Assert.False(gunners[0].HadAmmoAtCreation);

        // Instantiating from a component copies its whole object and returns the matching
        // component on the copy, so the children can be reached from it.
        var typed = container.Instantiate(template.GetComponent<Gunner>());
        Assert.NotSame(template.GetComponent<Gunner>(), typed);
        Assert.All(typed.GetComponentsInChildren<Gunner>(includeInactive: true), g => Assert.NotNull(g.Ammo));
        // Injection must land on the copies only. The template keeps null fields after both calls.
        Assert.All(template.GetComponentsInChildren<Gunner>(includeInactive: true), g => Assert.Null(g.Ammo));
    }
}
