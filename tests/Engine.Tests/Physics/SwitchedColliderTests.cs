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
    public enum Kind { Box, Sphere, Capsule }

    private const int SettleFor = 45; // on the ground by then, still tumbling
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
    /// Drops a tilted, spinning body on the ground, switches its collider off for a step while it tumbles,
    /// then on again at another size (or puts a new collider of that size in its place), and writes down
    /// its poses; also how many solver shapes the world made while the collider was back.
    /// </summary>
    private static (List<(Vector3, Quaternion)> Poses, long ShapesMade) Tumble(Kind kind, bool replaced)
    {
        using var host = new HeadlessHost();
        Ground();
        var go = new GameObject("limb");
        go.Transform.Position = new Vector3(0f, 1.5f, 0f);
        go.Transform.Rotation = MathUtil.Euler(new Vector3(25f, 30f, 10f));
        var collider = Add(go, kind);
        var rb = Body(collider, mass: 2f);
        rb.AngularVelocity = new Vector3(1f, 3f, -2f);
        host.Step(SettleFor);

        collider.Enabled = false;
        host.Step();
        long made = host.World.Physics.SolverShapesMade;
        if (replaced)
        {
            EngineObject.DestroyImmediate(collider);
            collider = Add(go, kind);
        }
        else collider.Enabled = true;
        Resize(collider);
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
    [InlineData(Kind.Box)]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.Capsule)]
    public void A_collider_switched_on_again_moves_its_body_exactly_as_a_new_collider_would_without_a_new_solver_shape(Kind kind)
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
