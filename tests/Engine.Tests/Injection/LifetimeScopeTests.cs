/*
 * Checks how LifetimeScope components build, nest and dispose their containers inside a running
 * world. Boot registers scenes, starts the first and steps one frame, so a scope added in a
 * scene's build delegate has had its chance to build before the test asserts. The delegates also
 * hand the created objects back through captured locals. Fields that a scope's Configure reads are
 * set by an initializer or within that delegate, since Configure uses them during that first
 * frame.
 */
using Engine.Injection;

// Injected fields are set by the container through reflection, never by code the compiler sees.
#pragma warning disable CS0649

namespace Engine.Tests.Injection;

public class LifetimeScopeTests
{
    public sealed class Bus { }
    public sealed class Journal : List<string> { }

    /// <summary>Starts a world on the scenes given and builds the first one.</summary>
    private static HeadlessHost Boot(params (int Index, Action<Scene> Build)[] scenes)
    {
        var host = new HeadlessHost(new World(seed: 1));
        // The first tuple is the scene that gets booted, so at least one is required. Later ones
        // are only registered and wait to be loaded by index.
        foreach (var (index, build) in scenes) host.World.Scenes.Register(index, $"Scene {index}", build);
        host.World.Boot(scenes[0].Index);
        host.Step();
        return host;
    }

    /// <summary>
    /// HadBusAtCreation is true only if the scope injected this component before its creation
    /// callback ran. Reading Bus afterwards could not show that order.
    /// </summary>
    public sealed class TrainsManager : GameBehaviour
    {
        [Inject] private Bus _bus;
        public Bus Bus => _bus;
        public bool HadBusAtCreation;
        protected internal override void OnCreate() => HadBusAtCreation = _bus != null;
    }

    /// <summary>A panel on an inactive object: never created, yet still registered and injected.</summary>
    public sealed class HiddenPanel : GameBehaviour
    {
        [Inject] public Bus Bus;
    }

    public sealed class GameplayScope : LifetimeScope
    {
        public Bus Bus = new();
        public bool RegisterPanel = true;

        /// <summary>
        /// The Bus is handed over as an instance, while the two components are named only by type
        /// and have to be found among the scene's objects.
        /// </summary>
        protected override void Configure(IContainerBuilder builder)
        {
            builder.RegisterInstance(Bus);
            builder.RegisterComponentInHierarchy<TrainsManager>();
            if (RegisterPanel) builder.RegisterComponentInHierarchy<HiddenPanel>();
        }
    }

    [Fact]
    public void Scene_components_are_injected_by_their_scope_before_their_own_creation_callback()
    {
        TrainsManager manager = null;
        HiddenPanel panel = null;
        GameplayScope scope = null;
        using var host = Boot((0, _ =>
        {
            // Made before the scope, so only the scope's going first explains the injection order.
            manager = new GameObject("Trains").AddComponent<TrainsManager>();
            var hidden = new GameObject("Hud");
            // The panel's own object is not switched off. It is inactive through its parent, which
            // is disabled only after the panel has been added.
            panel = new GameObject("Panel", hidden.Transform).AddComponent<HiddenPanel>();
            hidden.SetActive(false);
            scope = new GameObject("Scope").AddComponent<GameplayScope>();
        }));

        host.VerifyFailures();
        Assert.True(scope.IsBuilt);
        Assert.True(manager.HadBusAtCreation);
        Assert.Same(scope.Bus, manager.Bus);
        Assert.Same(scope.Bus, panel.Bus);
        // Registration by hierarchy resolves to the component already in the scene, not to a new
        // one.
        Assert.Same(manager, scope.Container.Resolve<TrainsManager>());
    }

    /// <summary>
    /// Acts as the long-lived parent scope. Its Journal must be assigned before Configure runs, and
    /// the order of the two entry points there is the order expected in the log.
    /// </summary>
    public class RootScope : LifetimeScope
    {
        public Journal Journal;

        protected override void Configure(IContainerBuilder builder)
        {
            builder.RegisterInstance(Journal);
            builder.Register<Bus>(Lifetime.Singleton);
            builder.RegisterEntryPoint<FrameCap>();
            builder.RegisterEntryPoint<NextSceneLoader>();
        }

        /// <summary>
        /// The base call keeps LifetimeScope's own creation step, which this override would
        /// otherwise replace. DontDestroyOnLoad then carries the object through the scene load that
        /// NextSceneLoader requests, so the child scope can still find its parent.
        /// </summary>
        protected internal override void OnCreate()
        {
            base.OnCreate();
            DontDestroyOnLoad(GameObject);
        }
    }

    public sealed class FrameCap : IStartable
    {
        private readonly Journal _journal;
        public FrameCap(Journal journal) => _journal = journal;
        public void Start() => _journal.Add("frame cap");
    }

    public sealed class NextSceneLoader : IStartable
    {
        private readonly Journal _journal;
        public NextSceneLoader(Journal journal) => _journal = journal;
        public void Start()
        {
            _journal.Add("load next scene");
            // The test boots scene 1, so this asks for scene 2. A second start would request
            // another load and leave a second line in the journal.
            Scenes.Load(Scenes.ActiveBuildIndex + 1);
        }
    }

    /// <summary>
    /// Registers a Journal of its own but no Bus, so one lookup must stop at the child and the
    /// other must go on to the parent.
    /// </summary>
    public sealed class ChildScope : LifetimeScope
    {
        protected override void Configure(IContainerBuilder builder) => builder.Register<Journal>(Lifetime.Scoped);
    }

    /// <summary>
    /// The parent is looked up by its exact type and by the base type. The base type also fits the
    /// child scope itself, so that row checks that a scope does not pick itself as parent.
    /// </summary>
    [Theory]
    [InlineData(typeof(RootScope))]
    [InlineData(typeof(LifetimeScope))]
    public void A_child_scope_in_the_next_scene_builds_under_the_live_scope_of_its_parent_type(Type parentType)
    {
        var journal = new Journal();
        RootScope root = null;
        ChildScope child = null;
        using var host = Boot(
            (1, _ => (root = new GameObject("Root scope").AddComponent<RootScope>()).Journal = journal),
            (2, _ => (child = new GameObject("Gameplay scope").AddComponent<ChildScope>()).ParentType = parentType));
        // Boot has stepped once. These further frames leave time for the requested load and for
        // the child scope to build.
        host.Step(5);

        host.VerifyFailures();
        Assert.Equal(2, host.World.Scenes.ActiveScene.BuildIndex);
        // Tests the object through its conversion to bool. The captured variable would stay
        // non-null after a destruction, so a null check could not show survival.
        Assert.True(root, "the root scope survives the load");
        Assert.Same(root, child.Parent);
        Assert.Same(root.Container, child.Container.Parent);
        Assert.Same(root.Container.Resolve<Bus>(), child.Container.Resolve<Bus>());
        Assert.NotSame(journal, child.Container.Resolve<Journal>()); // the child's own registration hides the parent's
        Assert.Same(child.Container, child.Container.Resolve<IObjectResolver>());
        Assert.Equal(new[] { "frame cap", "load next scene" }, journal); // started once each, in registration order
    }

    /// <summary>
    /// Registers nothing, so the missing parent is the only reason for it to fail.
    /// </summary>
    public sealed class OrphanScope : LifetimeScope { }

    /// <summary>
    /// Each row breaks one thing. GameplayScope asks for a TrainsManager the scene does not
    /// contain, and OrphanScope names a parent type of which no scope is alive.
    /// </summary>
    [Theory]
    [InlineData("missing scene component", "TrainsManager")]
    [InlineData("missing parent", "RootScope")]
    public void A_scope_that_cannot_build_reports_the_missing_type(string failure, string expectedType)
    {
        LifetimeScope scope = null;
        using var host = Boot((0, _ =>
        {
            var go = new GameObject("Scope");
            if (failure == "missing parent") scope = go.AddComponent<OrphanScope>();
            else scope = go.AddComponent<GameplayScope>();
            scope.ParentType = failure == "missing parent" ? typeof(RootScope) : null;
        }));

        // The exception does not escape from Boot: the world collects it, and the test reads it
        // from there. The count below ensures that one broken scope yields one failure.
        host.ExpectFailure<InjectionException>(expectedType);
        Assert.False(scope.IsBuilt);
        Assert.Single(host.World.Failures);
    }

    public sealed class DisposalLog : List<string> { }

    /// <summary>
    /// Takes the Timetable only to fix the creation order: it must be made before the Subscription
    /// and is therefore disposed after it.
    /// </summary>
    public sealed class Subscription : IDisposable, IStartable
    {
        private readonly DisposalLog _log;
        public Subscription(DisposalLog log, Timetable timetable) => _log = log;
        public void Start() { }
        public void Dispose() => _log.Add("subscription");
    }

    public sealed class Timetable : IDisposable
    {
        private readonly DisposalLog _log;
        public Timetable(DisposalLog log) => _log = log;
        public void Dispose() => _log.Add("timetable");
    }

    public sealed class SaveFile : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Log and SaveFile are assigned after AddComponent returns but still inside the build
    /// delegate, ahead of the Configure call that registers them.
    /// </summary>
    public sealed class StationScope : LifetimeScope
    {
        public DisposalLog Log;
        public SaveFile SaveFile;

        protected override void Configure(IContainerBuilder builder)
        {
            builder.RegisterInstance(Log);
            builder.RegisterInstance(SaveFile);
            builder.Register<Timetable>(Lifetime.Singleton);
            builder.RegisterEntryPoint<Subscription>();
        }
    }

    [Fact]
    public void Destroying_the_scope_object_disposes_what_its_container_made_once()
    {
        var log = new DisposalLog();
        var saveFile = new SaveFile();
        StationScope scope = null;
        using var host = Boot((0, _ =>
        {
            scope = new GameObject("Station").AddComponent<StationScope>();
            scope.Log = log;
            scope.SaveFile = saveFile;
        }));
        host.Step(3);
        // Rules out disposal while the scope is alive, so the later entries can be put down to its
        // destruction.
        Assert.Empty(log);

        EngineObject.Destroy(scope.GameObject);
        host.Step();
        // Disposes the container again by hand after the scope object was destroyed. The expected
        // log holds each name once, so this second call must have no effect.
        scope.Container.Dispose();

        host.VerifyFailures();
        Assert.Equal(new[] { "subscription", "timetable" }, log);
        Assert.False(saveFile.Disposed, "an instance the scope was handed is not the scope's to dispose");
    }
}
