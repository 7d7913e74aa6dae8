using System.Numerics;

namespace Engine;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// A collider's shape placed in the world at one instant, with its scale already applied. Overlap tests,
/// trigger sweeps and casts work on these, so a sweep can place a shape anywhere between two steps
/// without touching the transform.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    /// <summary>Box: half sizes along its own axes.</summary>
    public Vector3 HalfExtents;
    /// <summary>Sphere and capsule.</summary>
    public float Radius;
    /// <summary>Capsule: half the length of the segment its spheres run along.</summary>
    public float HalfSegment;
    /// <summary>Capsule: the local axis it lies along (0 = X, 1 = Y, 2 = Z).</summary>
    public byte AxisIndex;

    public static Vector3 LocalAxis(int index) => index switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    public readonly Vector3 Axis => Vector3.Transform(LocalAxis(AxisIndex), Rotation);

    public readonly void Segment(out Vector3 a, out Vector3 b)
    {
        var half = Axis * HalfSegment;
        a = Center - half;
        b = Center + half;
    }

    public readonly Bounds Bounds
    {
        get
        {
            switch (Kind)
            {
                case ShapeKind.Sphere:
                    return new Bounds(Center, new Vector3(Radius));
                case ShapeKind.Capsule:
                    Segment(out var a, out var b);
                    return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(Radius), Vector3.Max(a, b) + new Vector3(Radius));
                default:
                    var x = Vector3.Abs(Vector3.Transform(Vector3.UnitX, Rotation)) * HalfExtents.X;
                    var y = Vector3.Abs(Vector3.Transform(Vector3.UnitY, Rotation)) * HalfExtents.Y;
                    var z = Vector3.Abs(Vector3.Transform(Vector3.UnitZ, Rotation)) * HalfExtents.Z;
                    return new Bounds(Center, x + y + z);
            }
        }
    }

    /// <summary>The smallest width across the shape: how finely a sweep must sample so nothing slips past it.</summary>
    public readonly float Thickness => Kind switch
    {
        ShapeKind.Box => 2f * MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z)),
        _ => 2f * Radius,
    };

    /// <summary>The radius of a ball around the centre that holds the whole shape.</summary>
    public readonly float BoundingRadius => Kind switch
    {
        ShapeKind.Box => HalfExtents.Length(),
        ShapeKind.Capsule => Radius + HalfSegment,
        _ => Radius,
    };

    /// <summary>The shape part of the way from <paramref name="a"/> to <paramref name="b"/>; sizes are <paramref name="b"/>'s.</summary>
    public static WorldShape Lerp(in WorldShape a, in WorldShape b, float t)
    {
        if (t >= 1f) return b;
        var s = b;
        s.Center = Vector3.Lerp(a.Center, b.Center, t);
        s.Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t);
        return s;
    }

    /// <summary>The angle in radians between the rotations of two placements of a shape.</summary>
    public static float TurnBetween(in WorldShape a, in WorldShape b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)));
        return 2f * MathF.Acos(dot);
    }
}
