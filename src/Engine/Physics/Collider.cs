using System.Numerics;

namespace Engine;

/// <summary>
/// A 3D collider. Solid colliders without a rigid body are the static world (the ground, walls); with one,
/// they are that body's shape in the solver. Triggers never push: they raise enter / stay / exit callbacks
/// on the components of both objects when they touch another collider and either side has a rigid body.
/// Sphere overlaps find colliders in the order they joined the world.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center;

    // Bookkeeping of the physics step, never copied by Instantiate.
    internal int physicsOrder;
    internal bool stepLive;
    internal bool wasLive;
    internal Rigidbody stepBody;
    internal WorldShape stepShape;
    internal WorldShape sweepStart;
    internal WorldShape lastShape;
    internal Bounds stepBounds;
    internal Bounds lastBounds;
    /// <summary>The left edge of this step's swept box: contacts that begin together are ordered by it.</summary>
    internal float sweepMinX;
    internal SolverShape solverShape;

    /// <summary>The world-space bounding box.</summary>
    public Bounds Bounds => ComputeShape().Bounds;

    /// <summary>The point of the collider's bounding box nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>Enabled and on an active object.</summary>
    public bool IsLive => !destroyed && Enabled && GameObject.ActiveInHierarchy && !GameObject.IsTemplate;

    /// <summary>The rigid body this collider moves with: one on its own object, else on the nearest parent that has one.</summary>
    public Rigidbody AttachedRigidbody
    {
        get
        {
            if (destroyed) return null;
            for (var t = Transform; t != null; t = t.parentInternal)
            {
                var comps = t.GameObject.components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Rigidbody rb && !rb.destroyed) return rb;
            }
            return null;
        }
    }

    /// <summary>The shape where the transform puts it now, scale applied.</summary>
    internal WorldShape ComputeShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var shape = new WorldShape
        {
            Center = Vector3.Transform(Center, t.LocalToWorld),
            Rotation = t.Rotation,
        };
        Describe(ref shape, scale);
        return shape;
    }

    /// <summary>Fills the kind and sizes of the shape for a world scale.</summary>
    private protected abstract void Describe(ref WorldShape shape, Vector3 scale);

    internal bool OverlapsSphere(Vector3 center, float radius) => ShapeMath.OverlapsSphere(ComputeShape(), center, radius);

    internal override void OnAddedToWorld(World world) => world.Physics.Add(this);
    internal override void OnRemovedFromWorld(World world) => world.Physics.Remove(this);
}
