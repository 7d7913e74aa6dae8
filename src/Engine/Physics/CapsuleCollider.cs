using System.Numerics;

namespace Engine;

/// <summary>
/// A capsule collider along a local axis (0 = X, 1 = Y, 2 = Z): <see cref="Height"/> end to end, caps
/// included. The scale along the axis stretches the height; the larger of the other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Serialized] private float _radius = 0.5f;
    [Serialized] private float _height = 2f;
    [Serialized] private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set { _direction = value; ShapeChanged(); }
    }

    private protected override void Describe(ref WorldShape shape, Vector3 scale)
    {
        int axis = _direction is 0 or 2 ? _direction : 1;
        float along = axis == 0 ? scale.X : axis == 2 ? scale.Z : scale.Y;
        float across = axis == 0 ? MathF.Max(scale.Y, scale.Z) : axis == 2 ? MathF.Max(scale.X, scale.Y) : MathF.Max(scale.X, scale.Z);
        shape.Kind = ShapeKind.Capsule;
        shape.AxisIndex = (byte)axis;
        shape.Radius = MathF.Abs(_radius) * across;
        shape.HalfSegment = MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - shape.Radius);
    }
}
