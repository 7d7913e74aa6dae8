using System.Numerics;

namespace Engine;

/// <summary>A box collider: <see cref="Size"/> in local units around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized] private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    private protected override void Describe(ref WorldShape shape, Vector3 scale)
    {
        shape.Kind = ShapeKind.Box;
        shape.HalfExtents = Vector3.Abs(_size) * scale * 0.5f;
    }
}
