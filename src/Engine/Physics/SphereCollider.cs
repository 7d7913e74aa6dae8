using System.Numerics;

namespace Engine;

/// <summary>A sphere collider; the largest axis of the object's scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);
    public float WorldRadius => CurrentShape().Radius;

    private protected override void Describe(ref WorldShape shape, Vector3 scale)
    {
        shape.Kind = ShapeKind.Sphere;
        shape.Radius = MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }
}
