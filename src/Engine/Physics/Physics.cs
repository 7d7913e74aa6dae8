using System.Numerics;

namespace Engine;

/// <summary>Physics settings and queries of the running world, for game code.</summary>
public static class Physics
{
    /// <summary>The pull on bodies that use gravity; (0, -9.81, 0) by default.</summary>
    public static Vector3 Gravity
    {
        get => World.Required.Physics.Gravity;
        set => World.Required.Physics.Gravity = value;
    }

    /// <summary>Every live collider on the masked layers that overlaps the sphere, triggers included unless asked otherwise, in a stable order.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Include)
    {
        var list = new List<Collider>();
        World.Required.Physics.OverlapSphere(center, radius, list, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>The same query into a caller's list, which allocates nothing once the list has grown.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Include)
        => World.Required.Physics.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>
    /// The same query, with the first <typeparamref name="T"/> on each collider's object (or null) beside it
    /// in <paramref name="owners"/>, as a look-up on each would give: a blast over a crowd gets its
    /// characters without a look at each collider and its object.
    /// </summary>
    public static int OverlapSphere<T>(Vector3 center, float radius, List<Collider> results, List<T> owners, int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Include)
        where T : Component
        => World.Required.Physics.OverlapSphere(center, radius, results, owners, layerMask, triggers);

    /// <summary>The first live collider on the masked layers that the ray meets within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Include)
        => World.Required.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The first live collider on the masked layers that a ball of <paramref name="radius"/> touches on its way.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Include)
        => World.Required.Physics.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);
}
