namespace Engine;

/// <summary>A loaded scene: the objects its builder made, and those instantiated into it since.</summary>
public sealed class Scene
{
    // Shots are taken off their last target and put back at the top of the scene many times a frame, among
    // thousands of other roots: joining and leaving must not search the list.
    internal readonly EnrolmentList<GameObject> roots = new();
    internal readonly List<GameObject> templates = new(); // made while this scene was built or active

    internal Scene(int buildIndex, string name, bool templateStore = false, bool keptAcrossLoads = false)
    {
        BuildIndex = buildIndex;
        Name = name;
        IsTemplateStore = templateStore;
        IsKeptAcrossLoads = keptAcrossLoads;
        IsLoaded = true;
    }

    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    internal bool IsTemplateStore { get; }
    internal bool IsKeptAcrossLoads { get; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>The first component of type <typeparamref name="T"/> anywhere in this scene.</summary>
    public T FindComponent<T>(bool includeInactive = true) where T : class
    {
        foreach (var root in roots)
        {
            if (root.destroyed) continue;
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        foreach (var root in roots)
            if (!root.destroyed) root.CollectInChildren(list, includeInactive);
        return list;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>The scenes of the build, by index, and the deferred loads between them.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _builds = new();
    internal int? pendingLoad;

    internal SceneManager(World world) => _world = world;

    /// <summary>Load requests made so far (several in one frame still end in one load).</summary>
    public int LoadRequests { get; private set; }

    /// <summary>Loads carried out so far.</summary>
    public int LoadsDone { get; private set; }

    public Scene ActiveScene { get; internal set; }

    /// <summary>The scene that the next frame will load, if a load was requested.</summary>
    public int? PendingLoad => pendingLoad;

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"scene \"{name}\" needs a build index of 0 or more");
        _builds[buildIndex] = (name, build ?? throw new ArgumentNullException(nameof(build)));
    }

    public int SceneCountInBuild => _builds.Count == 0 ? 0 : _builds.Keys.Max() + 1;

    public bool HasScene(int buildIndex) => _builds.ContainsKey(buildIndex);

    /// <summary>Requests a single-mode load at the start of the next frame; the last request of a frame wins.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_builds.ContainsKey(buildIndex))
            throw new ArgumentException($"Scene with build index {buildIndex} is not in the build", nameof(buildIndex));
        pendingLoad = buildIndex;
        LoadRequests++;
    }

    internal bool TryTakePending(out int index, out string name, out Action<Scene> build)
    {
        name = null;
        build = null;
        index = -1;
        if (pendingLoad is not int i) return false;
        pendingLoad = null;
        index = i;
        (name, build) = _builds[i];
        LoadsDone++;
        return true;
    }
}

/// <summary>Scene loads for game code.</summary>
public static class Scenes
{
    public static void Load(int buildIndex) => World.Required.Scenes.LoadScene(buildIndex);
    public static Scene Active => World.Required.Scenes.ActiveScene;
    public static int ActiveBuildIndex => World.Required.Scenes.ActiveScene?.BuildIndex ?? -1;
}
