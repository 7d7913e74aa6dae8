using System.Numerics;
using Engine;
using TestSupport;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// Solid colliders switched off and on again, as an enemy's is while a wagon's knock carries it: back on,
/// the solver meets them as it would a new collider, on the shape they had, and switching a whole crowd
/// off at once finds its room made.
/// </summary>
public class SwitchedColliderTests
{

    private const int SettleFor = 45; // on the ground by then, still tumbling
    private const int Recorded = 90;

    /// <summary>
    /// Drops a tilted, spinning body on the ground, switches its collider off for a step while it tumbles,
    /// then on again at another size (or puts a new collider of that size in its place), and writes down
    /// its poses; also how many solver shapes the world made while the collider was back.
    /// </summary>
    private static (List<(Vector3, Quaternion)> Poses, long ShapesMade) Tumble(LimbKind kind, bool replaced)
    {
        using var host = new HeadlessHost();
        var (go, collider, rb) = ThrownLimb.Throw(kind);
        host.Step(SettleFor);

        collider.Enabled = false;
        host.Step();
        long made = host.World.Physics.SolverShapesMade;
        if (replaced)
        {
            EngineObject.DestroyImmediate(collider);
            collider = ThrownLimb.Add(go, kind);
        }
        else collider.Enabled = true;
        ThrownLimb.Resize(collider);
        var poses = new List<(Vector3, Quaternion)>();
        for (int i = 0; i < Recorded; i++)
        {
            host.Step();
            poses.Add((rb.Position, rb.Rotation));
        }
        host.VerifyFailures();
        return (poses, host.World.Physics.SolverShapesMade - made);
    }

    [Theory]
    [InlineData(LimbKind.Box)]
    [InlineData(LimbKind.Sphere)]
    [InlineData(LimbKind.Capsule)]
    public void A_collider_switched_on_again_moves_its_body_exactly_as_a_new_collider_would_without_a_new_solver_shape(LimbKind kind)
    {
        var replaced = Tumble(kind, replaced: true);
        var switched = Tumble(kind, replaced: false);

        Assert.Equal(replaced.Poses, switched.Poses);
        Assert.Equal(1, replaced.ShapesMade);
        Assert.Equal(0, switched.ShapesMade);
        // The ground held it all along: back on, the collider was met again.
        Assert.InRange(switched.Poses[^1].Item1.Y, 0f, 1.5f);
    }

    // An enemy knocked again and again: its kinematic body handed to the solver with its collider off,
    // carried without gravity for a while, then put back where it stood, kinematic, its collider on again
    // beside a crate it must still hold off. Every knock flies as the first did, and once the first few
    // have had their warm-up, none allocates.
    [Fact]
    public void A_body_knocked_again_and_again_flies_the_same_each_time_and_allocates_nothing()
    {
        using var host = new HeadlessHost();
        Ground();
        var enemy = Shape<CapsuleCollider>("enemy", new Vector3(0f, 1f, 0f));
        var rb = Body(enemy, kinematic: true, gravity: false);
        Body(Shape<BoxCollider>("crate", new Vector3(0.9f, 0.5f, 0f)));
        host.Step(30);

        Vector3 Knock()
        {
            enemy.Enabled = false;
            rb.IsKinematic = false;
            rb.AddForce(new Vector3(-3f, 0.5f, 0f), ForceMode.Impulse);
            host.Step(20);
            var landed = rb.Position;
            rb.IsKinematic = true;
            enemy.Enabled = true;
            enemy.Transform.Position = new Vector3(0f, 1f, 0f);
            host.Step(20);
            return landed;
        }

        var first = Knock();
        Assert.True(first.X < -0.5f, $"the knock carried it: {first}");
        for (int i = 0; i < 3; i++) Assert.Equal(first, Knock());

        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < 5; i++)
                if (Knock() != first) Assert.Fail("a knock flew differently from the first");
        }));
        host.VerifyFailures();
    }

    // A crowd's colliders switched off in one step, more of them than ever before in this world (a wave
    // of enemies knocked together): the room to keep them is made with the colliders, not in the fight.
    [Fact]
    public void A_crowd_of_colliders_switched_off_in_one_step_allocates_nothing()
    {
        const int crowd = 60;
        long allocated = SteadyAllocation.LeastOfFresh(() =>
        {
            using var host = new HeadlessHost();
            Ground();
            var colliders = new List<Collider>();
            for (int i = 0; i < crowd; i++)
            {
                var c = Shape<CapsuleCollider>($"enemy{i}", new Vector3(i % 10 * 1.5f, 1f, i / 10 * 1.5f));
                Body(c, kinematic: true);
                colliders.Add(c);
            }
            // One switched off and on first, so the step has met the way once.
            colliders[0].Enabled = false;
            host.Step(2);
            colliders[0].Enabled = true;
            host.Step(2);

            long spent = SteadyAllocation.Measure(() =>
            {
                foreach (var c in colliders) c.Enabled = false;
                host.Step();
            });
            var found = new List<Collider>();
            host.World.Physics.OverlapSphere(new Vector3(7f, 1f, 4f), 20f, found);
            Assert.DoesNotContain(found, c => c.Name.StartsWith("enemy", StringComparison.Ordinal));
            return spent;
        });
        Assert.Equal(0, allocated);
    }
}
