using System.Numerics;

namespace Engine;

/// <summary>
/// One world's navigation: the nav mesh the scene baked, the obstacles that will be cut out of the next
/// bake, and the agents, moved once a frame in enrolment order.
/// Agents move at the update stage right after the per-frame callbacks and the continuations resumed there
/// (the frame calls them just before the tweens): a destination set by an enemy's
/// per-frame state is walked in the same frame, and after-frame callbacks see where the agents went.
/// </summary>
public sealed class NavigationRegistry
{
    private readonly World _world;
    private readonly EnrolmentList<NavMeshAgent> _agents = new();
    private readonly EnrolmentList<NavMeshObstacle> _obstacles = new();
    private readonly List<Bounds> _obstacleBounds = new();

    internal NavigationRegistry(World world) => _world = world;

    /// <summary>The mesh agents walk on; none until a scene bakes one. It stays across scene loads until replaced.</summary>
    public NavMesh Mesh { get; private set; }

    /// <summary>Goes up with every new mesh, so agents know their paths are stale.</summary>
    public int Version { get; private set; }

    public int AgentCount => _agents.Count;

    /// <summary>Bakes the world's mesh from the settings and, unless they say otherwise, the live obstacles.</summary>
    public NavMesh Bake(NavMeshSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _obstacleBounds.Clear();
        if (settings.IncludeSceneObstacles)
            foreach (var o in _obstacles)
                if (o.IsActiveAndEnabled) _obstacleBounds.Add(o.WorldBounds);
        SetMesh(NavMesh.Build(settings, _obstacleBounds));
        return Mesh;
    }

    /// <summary>Makes an already built mesh the world's; agents re-path on it in their next step.</summary>
    public void SetMesh(NavMesh mesh)
    {
        Mesh = mesh;
        Version++;
    }

    public bool SamplePosition(Vector3 source, out Vector3 hit, float maxDistance)
    {
        if (Mesh == null) { hit = source; return false; }
        return Mesh.SamplePosition(source, out hit, maxDistance);
    }

    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        if (Mesh != null) return Mesh.CalculatePath(from, to, corners);
        corners.Clear();
        return false;
    }

    internal void Add(NavMeshAgent agent) => _agents.Add(agent);

    internal void Remove(NavMeshAgent agent) => _agents.Remove(agent);

    internal void Add(NavMeshObstacle obstacle) => _obstacles.Add(obstacle);

    internal void Remove(NavMeshObstacle obstacle) => _obstacles.Remove(obstacle);

    internal void MoveAgents()
    {
        float delta = _world.Time.DeltaTime;
        foreach (var a in _agents) // agents made during the step start moving next frame
        {
            try
            {
                if (a.IsActiveAndEnabled) a.Step(delta);
                else a.Release();
            }
            catch (Exception ex) { _world.ReportFailure(ex); }
        }
    }
}
