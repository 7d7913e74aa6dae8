using System.Numerics;

namespace Engine;

/// <summary>
/// What a nav mesh is baked from: the walkable rectangles of the arena's floor (y = <see cref="Height"/>),
/// the boxes cut out of them, and the size of the agents that walk it.
/// </summary>
public sealed class NavMeshSettings
{
    /// <summary>Side of one grid cell; smaller cells hug obstacles closer and cost more to search.</summary>
    public float CellSize = 0.5f;
    /// <summary>The floor's height: every point of the mesh lies on this plane.</summary>
    public float Height;
    /// <summary>Obstacles grow by this much on every side, so an agent's centre keeps its body off them.</summary>
    public float AgentRadius = 0.5f;
    /// <summary>Boxes entirely above the floor by more than this do not block agents.</summary>
    public float AgentHeight = 2f;
    /// <summary>Walkable rectangles; only their X and Z extents count.</summary>
    public List<Bounds> WalkableAreas = new();
    /// <summary>Boxes cut out of the walkable area (before the agent radius margin).</summary>
    public List<Bounds> Obstacles = new();
    /// <summary>When baking through the world, the bounds of every live <see cref="NavMeshObstacle"/> are cut out too.</summary>
    public bool IncludeSceneObstacles = true;

    public NavMeshSettings AddArea(float minX, float minZ, float maxX, float maxZ)
    {
        WalkableAreas.Add(Bounds.FromMinMax(new Vector3(minX, Height, minZ), new Vector3(maxX, Height, maxZ)));
        return this;
    }

    public NavMeshSettings AddObstacle(Bounds box)
    {
        Obstacles.Add(box);
        return this;
    }

    public NavMeshSettings AddObstacle(BoxCollider box) => AddObstacle(box.Bounds);
}
