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
    private enum Change { Kept, Resized, Replaced }

    private const int ResizeAt = 45; // on the ground by then, still tumbling
    private const int Recorded = 90;

    /// <summary>
    /// Drops a tilted, spinning body on the ground, gives its collider another size while it tumbles (or
    /// not), by resizing it or by putting a new collider of that size in its place, and writes down its poses.
    /// </summary>
    private static List<(Vector3 Position, Quaternion Rotation)> Tumble(LimbKind kind, Change change)
    {
        using var host = new HeadlessHost();
        var (go, collider, rb) = ThrownLimb.Throw(kind);
        host.Step(ResizeAt);

        if (change == Change.Replaced)
        {
            EngineObject.DestroyImmediate(collider);
            collider = ThrownLimb.Add(go, kind);
        }
        if (change != Change.Kept) ThrownLimb.Resize(collider);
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
    [InlineData(LimbKind.Box)]
    [InlineData(LimbKind.Sphere)]
    [InlineData(LimbKind.Capsule)]
    public void A_collider_resized_on_a_tumbling_body_moves_it_exactly_as_a_new_collider_of_that_size_would(LimbKind kind)
    {
        var replaced = Tumble(kind, Change.Replaced);
        var resized = Tumble(kind, Change.Resized);
        var kept = Tumble(kind, Change.Kept);

        Assert.Equal(replaced, resized);
        // The new size did count: the body comes to stand elsewhere than at its old size.
        Assert.True(Vector3.Distance(kept[^1].Position, resized[^1].Position) > 0.05f, $"kept {kept[^1].Position}, resized {resized[^1].Position}");
    }

    [Theory]
    [InlineData(LimbKind.Box)]
    [InlineData(LimbKind.Sphere)]
    [InlineData(LimbKind.Capsule)]
    public void A_body_under_a_model_that_swells_keeps_its_solver_shape_and_rests_on_the_ground_at_its_new_size(LimbKind kind)
    {
        using var host = new HeadlessHost();
        Ground();
        var model = new GameObject("model");
        var limb = new GameObject("limb", model.Transform);
        limb.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var collider = ThrownLimb.Add(limb, kind);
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
