using System.Numerics;

namespace Engine;

/// <summary>A sphere collider; the largest axis of the object's scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);
    public float WorldRadius => ComputeShape().Radius;

    private protected override void Describe(ref WorldShape shape, Vector3 scale)
    {
        shape.Kind = ShapeKind.Sphere;
        shape.Radius = MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }
}
