using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>Where the physics places a collider's shape, read against what the transform's matrix gives.</summary>
public class ColliderPlacementTests
{
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        // On the origin, zeros of both signs on the way in.
        { Vector3.Zero, Vector3.Zero, Vector3.One },
        { new Vector3(-0f, 0f, -0f), new Vector3(0f, 90f, 0f), Vector3.One },
        // A shot in flight: far out, turned every way, scaled unevenly and mirrored.
        { new Vector3(123.456f, -0.001f, -98765.4f), new Vector3(33f, 211f, 7f), new Vector3(0.5f, 2f, 3f) },
        { new Vector3(1e-7f, 3f, -2.5f), new Vector3(-45f, 0f, 180f), new Vector3(-1f, 1f, 0.25f) },
    };

    // A collider centred on a transform at the top of its hierarchy is placed without the transform's
    // matrices; it must stand exactly, to the last bit and the sign of a zero, where the matrix puts it,
    // and so must one with a centre of its own or one on a child, which the matrices place.
    [Theory]
    [MemberData(nameof(Poses))]
    public void A_colliders_shape_stands_to_the_bit_where_its_transforms_matrix_puts_it(Vector3 position, Vector3 euler, Vector3 scale)
    {
        using var host = new HeadlessHost();
        // Moved there from elsewhere, so a zero of either sign is kept as it comes.
        var centred = Shape<SphereCollider>("centred", position + Vector3.One);
        centred.Transform.Position = position;
        centred.Transform.Rotation = MathUtil.Euler(euler);
        centred.Transform.LocalScale = scale;
        var offset = centred.GameObject.AddComponent<BoxCollider>();
        offset.Center = new Vector3(0.3f, -1.2f, 0.7f);
        var child = new GameObject("child", centred.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var onChild = child.AddComponent<CapsuleCollider>();
        host.Step();

        foreach (var c in new Collider[] { centred, offset, onChild })
        {
            var expected = Vector3.Transform(c.Center, c.Transform.LocalToWorld);
            var placed = c.CurrentShape().Center;
            Assert.True(Bits(expected) == Bits(placed), $"{c.Name}'s {c.GetType().Name} stands at {Bits(placed)}, its matrix puts it at {Bits(expected)}");
        }
        host.VerifyFailures();
    }

    private static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8} {BitConverter.SingleToInt32Bits(v.Y):x8} {BitConverter.SingleToInt32Bits(v.Z):x8}";
}
