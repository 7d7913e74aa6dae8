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
    /// <summary>A volume that raises trigger callbacks instead of a surface that pushes.</summary>
    [field: Serialized]
    public bool IsTrigger
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            // A trigger's record may wait for a look that counts triggers; a solid one's may not.
            if (watched) physics.TriggerSwitched(this);
        }
    }
    [Serialized] private Vector3 _center;

    // Bookkeeping of the physics step, never copied by Instantiate.
    internal int physicsOrder;
    internal bool stepLive;
    internal bool wasLive;
    internal Rigidbody stepBody;
    internal WorldShape stepShape;
    internal WorldShape lastShape;
    internal Bounds stepBounds;
    internal Bounds lastBounds;
    /// <summary>Whether it brought its share of contacts into the trigger books when it joined (it was a trigger then).</summary>
    internal bool contactsReserved;
    /// <summary>Its place among the entries of the steps' searches for trigger contacts, kept while it is in the world; -1 before it has one.</summary>
    internal int triggerPlace = -1;
    internal SolverShape solverShape;
    /// <summary>Its solver shape on a body, kept while the collider is switched off, to be put back on when it comes on again.</summary>
    internal SolverShape spareSolverShape;
    // The body it moves with, as found when the world's bodies or this collider's parents last changed.
    internal Rigidbody attachedBody;
    internal RigidbodyState attachedState;
    internal int bodyLayout = -1;

    // The world's record of where an enabled collider stands, kept up to date as its transforms move,
    // so queries and the step read it instead of working it out again.
    internal PhysicsWorld physics;
    /// <summary>Counted in its transforms' <see cref="Transform.collidersBelow"/>: in the world and enabled.</summary>
    internal bool watched;
    internal bool dirtyQueued;
    /// <summary>Its record is out of date and waits, among the triggers, for a look that counts them.</summary>
    internal bool deferred;
    // Whether the last step found it on a simulated body, and the world's counts of body changes then:
    // while neither count has moved on, it still is.
    internal bool rides;
    internal int ridesLayout, ridesSwitches;
    internal WorldShape shape;
    internal Bounds bounds;
    /// <summary>Its place in the world's list, which is the order queries answer in.</summary>
    internal int listIndex;
    /// <summary>Its place in the grid's table of filed colliders.</summary>
    internal int gridItem = -1;
    internal bool filed;
    internal bool filedEverywhere;
    internal int cellX0, cellZ0, cellX1, cellZ1;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The world-space bounding box.</summary>
    public Bounds Bounds => watched ? physics.Current(this).Bounds : ComputeShape().Bounds;

    /// <summary>The point of the collider's bounding box nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>About how many bytes of a box collider's own object the step's placing reads: all of it, its three shapes included.</summary>
    internal const int PlacedBytes = 400;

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
            // Centred on a transform at the top of its hierarchy (a shot), it stands where the transform
            // does, exactly as its matrix would put it, and the matrices are not made for it: a crowd of
            // shots is placed every step. The sum with zero gives a zero the sign the matrix gives it.
            Center = _center == Vector3.Zero && t.parentInternal == null ? t.LocalPosition + Vector3.Zero : Vector3.Transform(_center, t.LocalToWorld),
            Rotation = t.Rotation,
        };
        Describe(ref shape, scale);
        return shape;
    }

    /// <summary>The shape where the transform puts it now, from the world's record when it keeps one.</summary>
    internal WorldShape CurrentShape() => watched ? physics.Current(this) : ComputeShape();

    /// <summary>Fills the kind and sizes of the shape for a world scale.</summary>
    private protected abstract void Describe(ref WorldShape shape, Vector3 scale);

    /// <summary>A size of the shape changed: the world's record of it must be made again.</summary>
    private protected void ShapeChanged()
    {
        if (watched) physics.MarkDirty(this);
    }

    /// <summary>Its object moved to another layer: the world's record of it must be filed again.</summary>
    internal void OnLayerChanged()
    {
        if (watched) physics.LayerChanged(this);
    }

    /// <summary>Switched on or off: the world keeps records of enabled colliders only.</summary>
    internal void OnSwitched() => physics?.Watch(this, !destroyed && Enabled);

    /// <summary>A copy's settings came after it joined the world: a trigger has its contacts set aside now, with the rest of its making.</summary>
    internal void OnCopied() => physics?.ReserveContacts(this);

    internal override void OnAddedToWorld(World world) => world.Physics.Add(this);
    internal override void OnRemovedFromWorld(World world) => world.Physics.Remove(this);
}
