using System.Numerics;

namespace Engine;

/// <summary>
/// A capsule collider along a local axis (0 = X, 1 = Y, 2 = Z): <see cref="Height"/> end to end, caps
/// included. The scale along the axis stretches the height; the larger of the other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;

    private protected override void Describe(ref WorldShape shape, Vector3 scale)
    {
        int axis = Direction is 0 or 2 ? Direction : 1;
        float along = axis == 0 ? scale.X : axis == 2 ? scale.Z : scale.Y;
        float across = axis == 0 ? MathF.Max(scale.Y, scale.Z) : axis == 2 ? MathF.Max(scale.X, scale.Y) : MathF.Max(scale.X, scale.Z);
        shape.Kind = ShapeKind.Capsule;
        shape.AxisIndex = (byte)axis;
        shape.Radius = MathF.Abs(Radius) * across;
        shape.HalfSegment = MathF.Max(0f, MathF.Abs(Height) * along * 0.5f - shape.Radius);
    }
}
