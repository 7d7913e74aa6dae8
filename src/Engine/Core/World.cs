using System.Numerics;

namespace Engine;

/// <summary>
/// One running game: its scenes, clock, objects and services. A host steps it; every engine callback
/// runs inside <see cref="Step"/> on the thread that steps it.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World _current;

    public static World Current => _current;
    public static World Required => _current ?? throw new InvalidOperationException("no world is running on this thread");

    private readonly FrameSyncContext _syncContext;
    private readonly EnrolmentList<GameBehaviour> _behaviours = new(); // creation order: callbacks run in it
    // The same order, but only the behaviours whose type has a per-frame or an after-frame callback.
    private readonly EnrolmentList<GameBehaviour> _updaters = new(FrameCallbacks.UpdateLane);
    private readonly EnrolmentList<GameBehaviour> _afterUpdaters = new(FrameCallbacks.AfterUpdateLane);
    private readonly List<GameBehaviour> _startQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Target, double DueTime)> _delayedDestroys = new();
    private readonly List<Scene> _loadedScenes = new();
    // A broken asset can fail every frame for as long as the game runs; only the latest few are kept.
    private readonly Queue<Exception> _failures = new();
    internal readonly TransformClock TransformClock = new();
    private Scene _creationScene;
    private List<GameBehaviour> _buildCreated; // set while a scene or a copy is being built
    private int _nextOrder;
    private int _threadId;

    public World(int? seed = null, RuntimePlatform platform = RuntimePlatform.Headless)
    {
        Random = new RandomSource(seed);
        Platform = platform;
        Scenes = new SceneManager(this);
        Scheduler = new UpdateScheduler(this);
        _syncContext = new FrameSyncContext(this);
        TemplateStore = new Scene(-2, "Templates", templateStore: true);
        KeptScene = new Scene(-3, "KeptAcrossLoads", keptAcrossLoads: true);
        PersistentDataPath = DefaultPersistentDataPath(Environment.GetFolderPath, Environment.GetEnvironmentVariable("HOME"));
        _threadId = Environment.CurrentManagedThreadId;
    }

    public GameClock Time { get; } = new();
    public Logger Logger { get; } = new();
    public RandomSource Random { get; }
    public SceneManager Scenes { get; }
    public UpdateScheduler Scheduler { get; }
    public RuntimePlatform Platform { get; }
    public int TargetFrameRate { get; set; } = -1;
    public string PersistentDataPath { get; set; }

    internal Scene TemplateStore { get; }
    internal Scene KeptScene { get; }

    /// <summary>How many of the latest failures <see cref="Failures"/> keeps.</summary>
    public const int FailureWindow = 100;

    /// <summary>
    /// The latest failures (at most <see cref="FailureWindow"/>, oldest first) raised by engine callbacks and
    /// by fire-and-forget tasks, logged as errors. Whoever must see every one listens to <see cref="FailureReported"/>.
    /// </summary>
    public IReadOnlyList<Exception> Failures => _failures.ToArray();

    /// <summary>Every failure reported since the world was made, also those that left the window.</summary>
    public long FailureCount { get; private set; }

    /// <summary>Raised with each failure as it is kept, whether or not the logger is on.</summary>
    public event Action<Exception> FailureReported;

    /// <summary>Live behaviours, for tests and leak checks.</summary>
    public int LiveBehaviourCount => _behaviours.Count;

    /// <summary>Behaviours the per-frame and the after-frame passes walk: those whose type has the callback.</summary>
    internal (int Update, int AfterUpdate) FramePassCounts => (_updaters.Count, _afterUpdaters.Count);

    public IReadOnlyList<Scene> LoadedScenes => _loadedScenes;

    /// <summary>The scene new objects go to: the one being built, else the active one.</summary>
    internal Scene CreationScene
    {
        get
        {
            if (_creationScene != null) return _creationScene;
            if (Scenes.ActiveScene == null)
            {
                var untitled = new Scene(-1, "Untitled");
                _loadedScenes.Add(untitled);
                Scenes.ActiveScene = untitled;
            }
            return Scenes.ActiveScene;
        }
        set => _creationScene = value;
    }

    /// <summary>Makes this world the current one on this thread until the returned scope is disposed.</summary>
    public IDisposable Enter()
    {
        var prevWorld = _current;
        var prevContext = SynchronizationContext.Current;
        _current = this;
        _threadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        return new EnterScope(prevWorld, prevContext);
    }

    private sealed class EnterScope : IDisposable
    {
        private readonly World _prevWorld;
        private readonly SynchronizationContext _prevContext;
        private bool _disposed;
        public EnterScope(World w, SynchronizationContext c) { _prevWorld = w; _prevContext = c; }
        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            _current = _prevWorld;
            SynchronizationContext.SetSynchronizationContext(_prevContext);
        }
    }

    /// <summary>Requests the first scene; it is built at the start of the first frame.</summary>
    public void Boot(int firstScene = 0) => Scenes.LoadScene(firstScene);

    /// <summary>One frame, in the fixed order every host shares.</summary>
    public void Step(float realDelta)
    {
        // Hosts normally keep the world entered; entering again each frame would cost an allocation.
        if (_current == this && SynchronizationContext.Current == _syncContext)
        {
            StepEntered(realDelta);
            return;
        }
        using var _ = Enter();
        StepEntered(realDelta);
    }

    // The whole frame, service by service. A service made on first use is skipped until it exists; a new
    // service gets its call here, at its place in the order, so the order never depends on which service
    // the game happened to touch first.
    private void StepEntered(float realDelta)
    {
        // 1. time advances; input is sampled
        Time.Advance(realDelta);
        RunService(_input, static s => s.Sample());
        RunService(_pointer, static s => s.Route());
        // 2. a load requested during the last frame takes place
        ProcessPendingLoad();
        // 3. start callbacks
        RunStarts();
        // 4. physics step
        RunService(_physics, static s => s.StepFrame());
        // 5. per-frame callbacks, then the update stage: waits and routines resume, agents walk the
        //    destinations just set, tweens
        RunUpdates();
        Scheduler.RunUpdate(Time.DeltaTime, Time.UnscaledDeltaTime);
        RunService(_navigation, static s => s.MoveAgents());
        RunService(_tweens, static s => s.Update());
        // 6. particles, then animators
        RunService(_particles, static s => s.Step());
        RunService(_animators, static s => s.Advance());
        // 7. after-frame callbacks
        RunAfterUpdates();
        // 8. deferred destroys; the main camera takes its virtual camera's pose
        ProcessDestroys();
        RunService(_cameras, static s => s.Update());
        // UI layout, then its transitions, on real time so they play while game time stands still
        RunUi();
    }

    // Each service reports its members' failures itself; this keeps a fault in the service from ending the frame.
    private void RunService<T>(T service, Action<T> step) where T : class
    {
        if (service == null) return;
        try { step(service); }
        catch (Exception ex) { ReportFailure(ex); }
    }

    /// <summary>
    /// The application's own folder under the platform's data folder, absolute and created. On a fresh home the
    /// data folder does not exist yet and the platform reports none; a relative path would then land the saves
    /// wherever the game happened to be started from.
    /// </summary>
    internal static string DefaultPersistentDataPath(Func<Environment.SpecialFolder, Environment.SpecialFolderOption, string> platformFolder, string home)
    {
        var dataFolder = platformFolder(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(dataFolder) && !string.IsNullOrEmpty(home)) dataFolder = Path.Combine(home, ".local", "share");
        if (string.IsNullOrEmpty(dataFolder)) dataFolder = Path.GetTempPath();
        var folder = Path.GetFullPath(Path.Combine(dataFolder, "TrainDefence"));
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The save itself will say so when it fails; a world is still made.
        }
        return folder;
    }

    internal void ReportFailure(Exception ex)
    {
        FailureCount++;
        if (_failures.Count == FailureWindow) _failures.Dequeue();
        _failures.Enqueue(ex);
        // Formatting a stack costs far more than the failure itself; with the logger off nobody reads it.
        if (Logger.Enabled) Logger.Error(ex.ToString());
        FailureReported?.Invoke(ex);
    }

    internal void ReportUnobserved(Exception ex) => ReportFailure(ex);

    // ---------------- objects ----------------

    internal void Register(GameObject go)
    {
        if (go.scene == null) go.scene = CreationScene;
        if (go.Transform.parentInternal == null) go.scene.roots.Add(go);
    }

    /// <summary>After a parent change: root lists and scene membership follow the new parent.</summary>
    internal void OnParentChanged(GameObject go)
    {
        var parent = go.Transform.parentInternal;
        if (parent == null)
        {
            go.scene.roots.Add(go); // a root already keeps its place
            return;
        }
        go.scene.roots.Remove(go);
        var target = parent.GameObject.scene;
        if (go.scene != target) SetSceneRecursive(go, target);
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.scene = scene;
        foreach (var c in go.Transform.children) SetSceneRecursive(c.GameObject, scene);
    }

    internal void KeepAcrossLoads(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go == null || go.isTemplate) return;
        // Only a root can be kept: a child lives and dies with its parent's scene, or keeping one part of a
        // scene's object would keep the whole tree, parent and siblings alike, through every load.
        if (go.Transform.Parent != null) return;
        if (go.scene == KeptScene) return;
        go.scene.roots.Remove(go);
        SetSceneRecursive(go, KeptScene);
        KeptScene.roots.Add(go);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.GameObject.isTemplate) return;
        c.OnAddedToWorld(this);
        if (c is not GameBehaviour b) return;
        b.order = _nextOrder++;
        _behaviours.Add(b);
        EnrolInPasses(b);
        if (_buildCreated != null) { _buildCreated.Add(b); return; }
        if (c.GameObject.ActiveInHierarchy) RunCreate(b);
    }

    // Joined together with the list of behaviours, so each pass keeps the creation order among its members.
    private void EnrolInPasses(GameBehaviour b)
    {
        var kind = FrameCallbacks.Of(b.GetType());
        if ((kind & FrameCallbacks.Kind.Update) != 0) _updaters.Add(b);
        b.prefetchesUpdate = (kind & FrameCallbacks.Kind.PrefetchUpdate) != 0;
        if ((kind & FrameCallbacks.Kind.AfterUpdate) != 0) _afterUpdaters.Add(b);
    }

    private void LeaveBehaviours(GameBehaviour b)
    {
        _behaviours.Remove(b);
        _updaters.Remove(b);
        _afterUpdaters.Remove(b);
    }

    private void RunCreate(GameBehaviour b)
    {
        if (b.lifecycle != LifecycleState.Uncreated || b.destroyed) return;
        b.lifecycle = LifecycleState.Disabled;
        Call(b, static x => x.OnCreate());
        if (!b.destroyed && b.enabledSelf && b.GameObject.ActiveInHierarchy) Enable(b);
    }

    /// <summary>
    /// The one way into the enabled state: the enable callback, then, for a behaviour that never started,
    /// a place in the start queue. Does nothing to one that is enabled already or not created yet.
    /// </summary>
    private void Enable(GameBehaviour b)
    {
        bool started;
        switch (b.lifecycle)
        {
            case LifecycleState.Disabled: b.lifecycle = LifecycleState.StartPending; started = false; break;
            case LifecycleState.Suspended: b.lifecycle = LifecycleState.Running; started = true; break;
            default: return;
        }
        Call(b, static x => x.OnEnabled());
        // A behaviour switched off and on again before the start phase may sit in the queue twice; its
        // state lets only the first entry start it.
        if (!started) _startQueue.Add(b);
    }

    /// <summary>
    /// The one way out of the enabled state: the disable callback. Routines are not this transition's
    /// business: switching a behaviour off leaves them running, deactivating its object stops them
    /// (<see cref="SetActiveRecursive"/>), destroying it stops them after its destroy callback.
    /// </summary>
    private void Disable(GameBehaviour b)
    {
        switch (b.lifecycle)
        {
            case LifecycleState.StartPending: b.lifecycle = LifecycleState.Disabled; break;
            case LifecycleState.Running: b.lifecycle = LifecycleState.Suspended; break;
            default: return;
        }
        Call(b, static x => x.OnDisabled());
    }

    private void Call(GameBehaviour b, Action<GameBehaviour> callback)
    {
        try { callback(b); }
        catch (Exception ex) { ReportFailure(ex); }
    }

    internal void OnActiveChanged(GameObject go, bool nowActive)
    {
        if (go.isTemplate) return;
        // Particle systems only look at their object's activity when they step, so they must step next.
        _particles?.ActivityChanged(go);
        if (nowActive) _physics?.Activated(go);
        if (_buildCreated != null) return;
        SetActiveRecursive(go, nowActive, root: true);
    }

    private void SetActiveRecursive(GameObject go, bool nowActive, bool root)
    {
        // Below the changed object, children switched off by themselves stay as they are.
        if (go.destroyed || (!root && !go.activeSelf)) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not GameBehaviour b || b.destroyed) continue;
            if (nowActive)
            {
                if (b.lifecycle == LifecycleState.Uncreated) RunCreate(b);
                else if (b.enabledSelf) Enable(b);
            }
            else
            {
                Disable(b);
                // Deactivating an object stops its routines, those of switched-off behaviours too.
                Scheduler.StopRoutines(b);
            }
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) SetActiveRecursive(children[i].GameObject, nowActive, root: false);
    }

    internal void OnEnabledChanged(Behaviour behaviour, bool enabled)
    {
        if (behaviour is Collider collider) collider.OnSwitched();
        if (behaviour is not GameBehaviour b || b.lifecycle == LifecycleState.Uncreated || b.GameObject.isTemplate) return;
        if (!b.GameObject.ActiveInHierarchy) return;
        // Switching a behaviour off leaves its routines running.
        if (enabled) Enable(b);
        else Disable(b);
    }

    // ---------------- frame phases ----------------

    private void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (b.destroyed || b.lifecycle != LifecycleState.StartPending) continue;
            b.lifecycle = LifecycleState.Running;
            Call(b, static x => x.OnStart());
        }
        _startQueue.Clear();
    }

    // Each pass calls every started, enabled behaviour that has the callback, in creation order; those made
    // during it wait for the next frame, those destroyed or switched off during it are skipped. The two are
    // written out rather than shared through a delegate: the call through it cost as much as the walk.

    private void RunUpdates()
    {
        var walk = _updaters.GetEnumerator();
        try
        {
            while (walk.MoveNext())
            {
                var b = walk.Current;
                // Most per-frame callbacks read or move their own transform: fetched while earlier ones run.
                walk.Ahead(TransformsAhead)?.Transform?.PrefetchPose();
                // A hint that fails is a fault of its behaviour, never of the one being called.
                try
                {
                    var far = walk.Ahead(HintFarAhead);
                    if (far is not null && far.prefetchesUpdate) far.PrefetchUpdate(0);
                    var near = walk.Ahead(HintNearAhead);
                    if (near is not null && near.prefetchesUpdate) near.PrefetchUpdate(1);
                }
                catch (Exception ex) { ReportFailure(ex); }
                if (b.lifecycle != LifecycleState.Running || b.destroyed) continue;
                try { b.OnUpdate(); }
                catch (Exception ex) { ReportFailure(ex); }
            }
        }
        finally { walk.Dispose(); }
    }

    // Behaviours ahead of the one being called whose transforms are asked for; the walk asks for the
    // behaviours themselves farther ahead still.
    private const int TransformsAhead = 3;

    // Behaviours ahead of the one being called that are asked for the two stages of their own hint: an
    // enemy and its two labels follow one another, so the far stage comes an enemy or two ahead.
    private const int HintFarAhead = 5, HintNearAhead = 2;

    private void RunAfterUpdates()
    {
        foreach (var b in _afterUpdaters)
        {
            if (b.lifecycle != LifecycleState.Running || b.destroyed) continue;
            try { b.OnAfterUpdate(); }
            catch (Exception ex) { ReportFailure(ex); }
        }
    }

    // ---------------- destroy ----------------

    internal void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, Time.Time + delay));
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal void DestroyImmediate(EngineObject obj) => DestroyNow(obj);

    private void ProcessDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroys[i];
            if (target.destroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (due > Time.Time) continue;
            _delayedDestroys.RemoveAt(i);
            if (!target.destroyQueued) { target.destroyQueued = true; _destroyQueue.Add(target); }
        }
        // Destroy callbacks may destroy further objects; they go in this same pass.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                DestroyGameObject(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.destroyed = true;
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        var all = new List<GameObject>();
        Collect(go, all);
        foreach (var o in all)
            foreach (var c in o.components.ToArray())
                if (c is GameBehaviour b && !b.destroyed) Disable(b);
        foreach (var o in all)
            foreach (var c in o.components.ToArray())
                if (c is GameBehaviour b && b.lifecycle != LifecycleState.Uncreated && !b.destroyed)
                    Call(b, static x => x.OnDestroyed());
        foreach (var o in all)
        {
            foreach (var c in o.components)
            {
                if (c.destroyed) continue;
                c.destroyed = true;
                if (c is GameBehaviour b) { Scheduler.StopRoutines(b); Scheduler.CancelInvokes(b, null); LeaveBehaviours(b); }
                if (!o.isTemplate) c.OnRemovedFromWorld(this);
            }
            o.destroyed = true;
        }
        go.Transform.parentInternal?.children.Remove(go.Transform);
        go.Transform.parentInternal = null;
        go.scene?.roots.Remove(go);
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.Transform.children) Collect(c.GameObject, into);
    }

    private void DestroyComponent(Component c)
    {
        if (c is GameBehaviour b)
        {
            Disable(b);
            if (b.lifecycle != LifecycleState.Uncreated) Call(b, static x => x.OnDestroyed());
            Scheduler.StopRoutines(b);
            Scheduler.CancelInvokes(b, null);
            LeaveBehaviours(b);
        }
        c.destroyed = true;
        if (!c.GameObject.isTemplate) c.OnRemovedFromWorld(this);
        if (c.GameObject.components.Remove(c)) c.GameObject.componentsVersion++;
    }

    // ---------------- scenes ----------------

    private void ProcessPendingLoad()
    {
        // The load itself lives in its own method: its closure would otherwise be allocated every frame.
        if (Scenes.TryTakePending(out int index, out string name, out var build)) LoadScene(index, name, build);
    }

    private void LoadScene(int index, string name, Action<Scene> build)
    {
        // Single mode: everything not kept across loads goes.
        foreach (var scene in _loadedScenes.ToArray())
        {
            foreach (var root in scene.roots.ToArray()) DestroyNow(root);
            // Templates a scene's builder made belong to its run; a restart builds them anew.
            foreach (var template in scene.templates) DestroyTemplate(template);
            scene.templates.Clear();
            scene.IsLoaded = false;
        }
        _loadedScenes.Clear();

        var newScene = new Scene(index, name);
        _loadedScenes.Add(newScene);
        Scenes.ActiveScene = newScene;
        BuildInto(newScene, () => build(newScene));
    }

    /// <summary>Creates everything first; then creation callbacks run, scopes first, the rest in creation order.</summary>
    private void BuildInto(Scene scene, Action build)
    {
        var created = new List<GameBehaviour>();
        var prevCreated = _buildCreated;
        var prevScene = _creationScene;
        _buildCreated = created;
        _creationScene = scene;
        try { build(); }
        catch (Exception ex) { ReportFailure(ex); }
        finally
        {
            _buildCreated = prevCreated;
            _creationScene = prevScene;
        }
        foreach (var b in created)
            if (b is ICreatedFirst && b.GameObject.ActiveInHierarchy) RunCreate(b);
        foreach (var b in created)
            if (b is not ICreatedFirst && b.GameObject.ActiveInHierarchy) RunCreate(b);
    }

    // ---------------- finds ----------------

    internal IEnumerable<Scene> LiveScenes()
    {
        foreach (var s in _loadedScenes) yield return s;
        yield return KeptScene;
    }

    internal T FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in LiveScenes())
        {
            var found = scene.FindComponent<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    internal T[] FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in LiveScenes())
            foreach (var root in scene.roots)
                if (!root.destroyed) root.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Every live object (not templates), for tests and leak checks.</summary>
    public int LiveObjectCount
    {
        get
        {
            int n = 0;
            foreach (var scene in LiveScenes())
                foreach (var root in scene.roots)
                    if (!root.destroyed) n += CountTree(root);
            return n;
        }
    }

    /// <summary>Templates in the store, each counted once with its whole hierarchy, for leak checks.</summary>
    public int TemplateCount => TemplateStore.roots.Count;

    internal GameObject NewTemplate(string name)
    {
        // The scene whose build or run makes a template now: the template goes when that scene does.
        var owner = _creationScene ?? Scenes.ActiveScene;
        // The field itself is put back, not what it resolves to: otherwise every object made after the
        // template would go on landing in the scene that was active when it was made.
        var previous = _creationScene;
        _creationScene = TemplateStore;
        try
        {
            var template = new GameObject(name);
            // A scene kept across loads never unloads, and neither would its templates.
            if (owner != null && !owner.IsKeptAcrossLoads) owner.templates.Add(template);
            return template;
        }
        finally { _creationScene = previous; }
    }

    // Templates are never enrolled anywhere nor called back, so marking them is all their end takes.
    private void DestroyTemplate(GameObject template)
    {
        var all = new List<GameObject>();
        Collect(template, all);
        foreach (var o in all)
        {
            foreach (var c in o.components) c.destroyed = true;
            o.destroyed = true;
        }
        TemplateStore.roots.Remove(template);
    }

    private static int CountTree(GameObject go)
    {
        int n = 1;
        foreach (var c in go.Transform.children) n += CountTree(c.GameObject);
        return n;
    }

    internal bool IsMainThread => Environment.CurrentManagedThreadId == _threadId;

    /// <summary>Resumes continuations posted to the frame loop at the update stage.</summary>
    private sealed class FrameSyncContext : SynchronizationContext
    {
        private readonly World _world;
        public FrameSyncContext(World world) => _world = world;
        public override void Post(SendOrPostCallback d, object state) => _world.Scheduler.Post(d, state);
        public override void Send(SendOrPostCallback d, object state)
        {
            if (_world.IsMainThread) d(state);
            else
            {
                using var done = new ManualResetEventSlim();
                _world.Scheduler.Post(s => { try { d(s); } finally { done.Set(); } }, state);
                // Send is synchronous by contract: the caller waits for the frame loop's next update,
                // which has no bound of its own to give it. Nothing in the engine or the game calls it.
#pragma warning disable RS0030
                done.Wait();
#pragma warning restore RS0030
            }
        }
        public override SynchronizationContext CreateCopy() => this;
    }

}
