using System.Numerics;

namespace Engine;

/// <summary>
/// A 3D collider. Colliders are found by sphere overlaps (in the order they joined the world) and, as
/// triggers, raise enter / stay / exit callbacks on the components of their object.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center;

    internal int physicsOrder;

    /// <summary>The world-space bounding box.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point of the collider's bounding box nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>Enabled and on an active object.</summary>
    public bool IsLive => !destroyed && Enabled && GameObject.ActiveInHierarchy && !GameObject.IsTemplate;

    internal abstract bool OverlapsSphere(Vector3 center, float radius);

    internal override void OnAddedToWorld(World world) => world.Physics.Add(this);
    internal override void OnRemovedFromWorld(World world) => world.Physics.Remove(this);

    protected float MaxAbsScale
    {
        get
        {
            var s = Transform.LossyScale;
            return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }
}

/// <summary>A box collider: <see cref="Size"/> in local units around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            var half = Size * 0.5f;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal override bool OverlapsSphere(Vector3 center, float radius)
    {
        // Closest point in the box's own space, measured back in world space (handles rotation and scale).
        var local = Transform.InverseTransformPoint(center);
        var half = Size * 0.5f;
        var closestLocal = Vector3.Clamp(local, Center - half, Center + half);
        var closest = Transform.TransformPoint(closestLocal);
        return Vector3.DistanceSquared(closest, center) <= radius * radius;
    }
}

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);
    public float WorldRadius => Radius * MaxAbsScale;

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius));

    internal override bool OverlapsSphere(Vector3 center, float radius)
    {
        float r = WorldRadius + radius;
        return Vector3.DistanceSquared(WorldCenter, center) <= r * r;
    }
}

/// <summary>A capsule collider along a local axis (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;

    internal void Segment(out Vector3 a, out Vector3 b, out float radius)
    {
        var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        float halfLine = MathF.Max(0f, Height * 0.5f - Radius);
        a = Transform.TransformPoint(Center - axis * halfLine);
        b = Transform.TransformPoint(Center + axis * halfLine);
        radius = Radius * MaxAbsScale;
    }

    public override Bounds Bounds
    {
        get
        {
            Segment(out var a, out var b, out float r);
            return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        }
    }

    internal override bool OverlapsSphere(Vector3 center, float radius)
    {
        Segment(out var a, out var b, out float r);
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(center - a, ab) / ab.LengthSquared(), 0f, 1f);
        var closest = a + ab * t;
        float sum = r + radius;
        return Vector3.DistanceSquared(closest, center) <= sum * sum;
    }
}

/// <summary>A 2D collider: the game names 2D contact hooks, and nothing raises them.</summary>
public abstract class Collider2D : Behaviour
{
    public bool IsTrigger;
}
