using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// Colliders on simulated bodies that change size as they go (a thrown enemy's limbs swell and shrink with
/// its model's hit punch): the solver meets them at their new size, on the shapes they already had.
/// </summary>
public class ResizedShapeTests
{
    public enum Kind { Box, Sphere, Capsule }
    private enum Change { Kept, Resized, Replaced }

    private const int ResizeAt = 45; // on the ground by then, still tumbling
    private const int Recorded = 90;

    private static Collider Add(GameObject go, Kind kind) => kind switch
    {
        Kind.Box => go.AddComponent<BoxCollider>(),
        Kind.Sphere => go.AddComponent<SphereCollider>(),
        _ => go.AddComponent<CapsuleCollider>(),
    };

    /// <summary>Another size and another place on its object, of each kind.</summary>
    private static void Resize(Collider c)
    {
        switch (c)
        {
            case BoxCollider box:
                box.Size = new Vector3(1.4f, 0.6f, 1.1f);
                box.Center = new Vector3(0.1f, 0.05f, -0.1f);
                break;
            case SphereCollider sphere:
                sphere.Radius = 0.8f;
                sphere.Center = new Vector3(0.15f, 0f, 0f);
                break;
            case CapsuleCollider capsule:
                capsule.Radius = 0.35f;
                capsule.Height = 1.6f;
                capsule.Center = new Vector3(0f, 0.1f, 0.05f);
                break;
        }
    }

    /// <summary>
    /// Drops a tilted, spinning body on the ground, gives its collider another size while it tumbles (or
    /// not), by resizing it or by putting a new collider of that size in its place, and writes down its poses.
    /// </summary>
    private static List<(Vector3 Position, Quaternion Rotation)> Tumble(Kind kind, Change change)
    {
        using var host = new HeadlessHost();
        Ground();
        var go = new GameObject("limb");
        go.Transform.Position = new Vector3(0f, 1.5f, 0f);
        go.Transform.Rotation = MathUtil.Euler(new Vector3(25f, 30f, 10f));
        var collider = Add(go, kind);
        var rb = Body(collider, mass: 2f);
        rb.AngularVelocity = new Vector3(1f, 3f, -2f);
        host.Step(ResizeAt);

        if (change == Change.Replaced)
        {
            EngineObject.DestroyImmediate(collider);
            collider = Add(go, kind);
        }
        if (change != Change.Kept) Resize(collider);
        var poses = new List<(Vector3, Quaternion)>();
        for (int i = 0; i < Recorded; i++)
        {
            host.Step();
            poses.Add((rb.Position, rb.Rotation));
        }
        host.VerifyFailures();
        return poses;
    }

    [Theory]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.Capsule)]
    public void A_collider_resized_on_a_tumbling_body_moves_it_exactly_as_a_new_collider_of_that_size_would(Kind kind)
    {
        var replaced = Tumble(kind, Change.Replaced);
        var resized = Tumble(kind, Change.Resized);
        var kept = Tumble(kind, Change.Kept);

        Assert.Equal(replaced, resized);
        // The new size did count: the body comes to stand elsewhere than at its old size.
        Assert.True(Vector3.Distance(kept[^1].Position, resized[^1].Position) > 0.05f, $"kept {kept[^1].Position}, resized {resized[^1].Position}");
    }

    [Theory]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.Capsule)]
    public void A_body_under_a_model_that_swells_keeps_its_solver_shape_and_rests_on_the_ground_at_its_new_size(Kind kind)
    {
        using var host = new HeadlessHost();
        Ground();
        var model = new GameObject("model");
        var limb = new GameObject("limb", model.Transform);
        limb.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var collider = Add(limb, kind);
        Body(collider);
        host.Step(10);
        long made = host.World.Physics.SolverShapesMade;
        Assert.True(made > 0);

        // Twice as big over half a second, a size in every step.
        for (int i = 1; i <= 30; i++)
        {
            model.Transform.LocalScale = Vector3.One * (1f + i / 30f);
            host.Step();
        }
        host.RunFor(3f);

        Assert.Equal(made, host.World.Physics.SolverShapesMade);
        Assert.Equal(new Vector3(2f), collider.Transform.LossyScale);
        // The solver holds it at its grown size: on the ground, not sunk into it by the difference.
        Assert.InRange(collider.Bounds.Min.Y, -0.05f, 0.02f);
        host.VerifyFailures();
    }
}
