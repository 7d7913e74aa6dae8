using System.Numerics;

namespace Engine;

/// <summary>Hooks for engine services, run at their fixed places in the frame.</summary>
public enum FrameStage
{
    /// <summary>After time advances: input is sampled.</summary>
    Input,
    /// <summary>Bodies move; trigger and particle-collision callbacks.</summary>
    Physics,
    /// <summary>At the update stage, after the continuations: tweens.</summary>
    Tweens,
    /// <summary>Animators advance and raise their events.</summary>
    Animation,
    /// <summary>After deferred destroys: UI layout and transitions (real time).</summary>
    Ui,
}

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
    private readonly List<GameBehaviour> _behaviours = new();
    private readonly List<GameBehaviour> _startQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Target, double DueTime)> _delayedDestroys = new();
    private readonly List<Scene> _loadedScenes = new();
    private readonly List<Action>[] _stages;
    private readonly List<Exception> _failures = new();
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
        _stages = new List<Action>[Enum.GetValues<FrameStage>().Length];
        for (int i = 0; i < _stages.Length; i++) _stages[i] = new List<Action>();
        PersistentDataPath = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "TrainDefence");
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

    /// <summary>Failures raised by engine callbacks and by fire-and-forget tasks, logged as errors and kept here too.</summary>
    public IReadOnlyList<Exception> Failures => _failures;

    /// <summary>Live behaviours, for tests and leak checks.</summary>
    public int LiveBehaviourCount
    {
        get
        {
            int n = 0;
            foreach (var b in _behaviours) if (!b.destroyed) n++;
            return n;
        }
    }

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

    public void AddStage(FrameStage stage, Action action) => _stages[(int)stage].Add(action);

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

    private void StepEntered(float realDelta)
    {
        // 1. time advances; input is sampled
        Time.Advance(realDelta);
        RunStage(FrameStage.Input);
        // 2. a load requested during the last frame takes place
        ProcessPendingLoad();
        // 3. start callbacks
        RunStarts();
        // 4. physics step
        RunStage(FrameStage.Physics);
        // 5. per-frame callbacks, then the update stage's waits and tweens
        RunUpdates();
        Scheduler.RunUpdate(Time.DeltaTime, Time.UnscaledDeltaTime);
        RunStage(FrameStage.Tweens);
        // 6. animators
        RunStage(FrameStage.Animation);
        // 7. after-frame callbacks
        RunAfterUpdates();
        // 8. deferred destroys; UI
        ProcessDestroys();
        RunStage(FrameStage.Ui);
        RunUi();
    }

    private void RunStage(FrameStage stage)
    {
        var list = _stages[(int)stage];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception ex) { ReportFailure(ex); }
        }
    }

    internal void ReportFailure(Exception ex)
    {
        _failures.Add(ex);
        Logger.Error(ex.ToString());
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
            if (!go.scene.roots.Contains(go)) go.scene.roots.Add(go);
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
        var root = go.Transform.Root.GameObject;
        if (root.scene == KeptScene) return;
        root.scene.roots.Remove(root);
        SetSceneRecursive(root, KeptScene);
        KeptScene.roots.Add(root);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.GameObject.isTemplate) return;
        c.OnAddedToWorld(this);
        if (c is not GameBehaviour b) return;
        b.order = _nextOrder++;
        _behaviours.Add(b);
        if (_buildCreated != null) { _buildCreated.Add(b); return; }
        if (c.GameObject.ActiveInHierarchy) RunCreate(b);
    }

    private void RunCreate(GameBehaviour b)
    {
        if (b.createdCalled || b.destroyed) return;
        b.createdCalled = true;
        Call(b, static x => x.OnCreate());
        if (!b.destroyed && !b.enabledCalled && b.enabledSelf && b.GameObject.ActiveInHierarchy)
        {
            b.enabledCalled = true;
            Call(b, static x => x.OnEnabled());
            QueueStart(b);
        }
    }

    private void QueueStart(GameBehaviour b)
    {
        if (b.startCalled || b.startQueued) return;
        b.startQueued = true;
        _startQueue.Add(b);
    }

    private void Call(GameBehaviour b, Action<GameBehaviour> callback)
    {
        try { callback(b); }
        catch (Exception ex) { ReportFailure(ex); }
    }

    internal void OnActiveChanged(GameObject go, bool nowActive)
    {
        if (go.isTemplate || _buildCreated != null) return;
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
                if (!b.createdCalled) RunCreate(b);
                else if (b.enabledSelf && !b.enabledCalled)
                {
                    b.enabledCalled = true;
                    Call(b, static x => x.OnEnabled());
                    QueueStart(b);
                }
            }
            else if (b.enabledCalled)
            {
                b.enabledCalled = false;
                Call(b, static x => x.OnDisabled());
                Scheduler.StopRoutines(b);
            }
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) SetActiveRecursive(children[i].GameObject, nowActive, root: false);
    }

    internal void OnEnabledChanged(Behaviour behaviour, bool enabled)
    {
        if (behaviour is not GameBehaviour b || !b.createdCalled || b.GameObject.isTemplate) return;
        if (!b.GameObject.ActiveInHierarchy) return;
        if (enabled && !b.enabledCalled)
        {
            b.enabledCalled = true;
            Call(b, static x => x.OnEnabled());
            QueueStart(b);
        }
        else if (!enabled && b.enabledCalled)
        {
            b.enabledCalled = false;
            Call(b, static x => x.OnDisabled());
        }
    }

    // ---------------- frame phases ----------------

    private void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.startQueued = false;
            if (b.destroyed || b.startCalled || !b.enabledCalled) continue;
            b.startCalled = true;
            Call(b, static x => x.OnStart());
        }
        _startQueue.Clear();
    }

    private void RunUpdates()
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (!b.startCalled || !b.enabledCalled || b.destroyed) continue;
            try { b.OnUpdate(); }
            catch (Exception ex) { ReportFailure(ex); }
        }
    }

    private void RunAfterUpdates()
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (!b.startCalled || !b.enabledCalled || b.destroyed) continue;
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
        CompactBehaviours();
    }

    private void CompactBehaviours()
    {
        int w = 0;
        for (int r = 0; r < _behaviours.Count; r++)
        {
            var b = _behaviours[r];
            if (!b.destroyed) _behaviours[w++] = b;
        }
        if (w < _behaviours.Count) _behaviours.RemoveRange(w, _behaviours.Count - w);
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
                if (c is GameBehaviour b && b.enabledCalled && !b.destroyed)
                {
                    b.enabledCalled = false;
                    Call(b, static x => x.OnDisabled());
                }
        foreach (var o in all)
            foreach (var c in o.components.ToArray())
                if (c is GameBehaviour b && b.createdCalled && !b.destroyed)
                    Call(b, static x => x.OnDestroyed());
        foreach (var o in all)
        {
            foreach (var c in o.components)
            {
                if (c.destroyed) continue;
                c.destroyed = true;
                if (c is GameBehaviour b) { Scheduler.StopRoutines(b); Scheduler.CancelInvokes(b, null); }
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
            if (b.enabledCalled) { b.enabledCalled = false; Call(b, static x => x.OnDisabled()); }
            if (b.createdCalled) Call(b, static x => x.OnDestroyed());
            Scheduler.StopRoutines(b);
            Scheduler.CancelInvokes(b, null);
        }
        c.destroyed = true;
        if (!c.GameObject.isTemplate) c.OnRemovedFromWorld(this);
        c.GameObject.components.Remove(c);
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
            scene.IsLoaded = false;
        }
        _loadedScenes.Clear();
        CompactBehaviours();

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
                done.Wait();
            }
        }
        public override SynchronizationContext CreateCopy() => this;
    }

}
