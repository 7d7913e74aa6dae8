using System.Numerics;

namespace Engine;

/// <summary>A box collider: <see cref="Size"/> in local units around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    private protected override void Describe(ref WorldShape shape, Vector3 scale)
    {
        shape.Kind = ShapeKind.Box;
        shape.HalfExtents = Vector3.Abs(Size) * scale * 0.5f;
    }
}
