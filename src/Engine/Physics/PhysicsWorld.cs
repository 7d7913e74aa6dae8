using System.Numerics;

namespace Engine;

/// <summary>Whether a query counts trigger colliders.</summary>
public enum TriggerQuery { Include, Ignore }

/// <summary>The world's colliders, kept in the order they joined, so queries answer in a stable order.</summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();
    private int _nextOrder;

    internal void Add(Collider c)
    {
        c.physicsOrder = _nextOrder++;
        _colliders.Add(c);
    }

    internal void Remove(Collider c) => _colliders.Remove(c);

    public int ColliderCount => _colliders.Count;

    /// <summary>Live colliders on the masked layers overlapping the sphere, in the order they joined the world; fills <paramref name="results"/> and returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Include)
    {
        results.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsLive || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (c.IsTrigger && triggers == TriggerQuery.Ignore) continue;
            if (c.OverlapsSphere(center, radius)) results.Add(c);
        }
        return results.Count;
    }
}

/// <summary>Physics queries of the running world, for game code.</summary>
public static class Physics
{
    /// <summary>Every live collider on the masked layers that overlaps the sphere, triggers included, in a stable order.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Include)
    {
        var list = new List<Collider>();
        World.Required.Physics.OverlapSphere(center, radius, list, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>The same query into a caller's list, which allocates nothing once the list has grown.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Include)
        => World.Required.Physics.OverlapSphere(center, radius, results, layerMask, triggers);
}
