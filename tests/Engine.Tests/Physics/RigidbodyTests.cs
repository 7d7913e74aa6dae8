/*
 * Runs rigid bodies through whole frames of the engine and checks where they end up, how fast they
 * move and whether they sleep. Each test makes a fresh HeadlessHost, places colliders with the
 * PhysicsScene helpers, gives them bodies and then steps the host. Forces, velocities and poses
 * set between steps are judged by the state read after later steps. A default step lasts 1/60
 * second, and the expected distances are worked out from that.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public class RigidbodyTests
{
    public enum Drop { TiltedBox, Sphere, TiltedStandingCapsule }

    [Theory]
    [InlineData(Drop.TiltedBox, 0.5f)]
    [InlineData(Drop.Sphere, 0.5f)]
    [InlineData(Drop.TiltedStandingCapsule, 0.3f)] // topples and comes to rest lying on its side
    public void A_body_dropped_on_the_ground_comes_to_rest_on_it_and_sleeps(Drop drop, float restingHeight)
    {
        using var host = new HeadlessHost();
        Ground();
        // The capsule starts lower but still clear of the ground: with radius 0.3 and height 2 it
        // reaches at most 1 below its centre at 1.2.
        Collider c = drop switch
        {
            Drop.TiltedBox => Shape<BoxCollider>("box", new Vector3(0f, 3f, 0f)),
            Drop.Sphere => Shape<SphereCollider>("ball", new Vector3(0f, 3f, 0f)),
            _ => Shape<CapsuleCollider>("capsule", new Vector3(0f, 1.2f, 0f)),
        };
        if (c is CapsuleCollider capsule) { capsule.Radius = 0.3f; capsule.Height = 2f; }
        // The tilt gives the box an edge to land on and keeps the capsule from balancing on its
        // tip, where its centre would rest at 1 instead of 0.3.
        c.Transform.Rotation = MathUtil.Euler(new Vector3(drop == Drop.Sphere ? 0f : 20f, 30f, drop == Drop.Sphere ? 0f : 15f));
        var rb = Body(c, mass: 2f);

        host.RunFor(0.5f);
        // Still moving after half a second, so the sleep asserted later is one the body came to,
        // not one it began in.
        Assert.False(rb.IsSleeping);
        host.RunFor(5f);

        Assert.Equal(restingHeight, c.Bounds.Center.Y, 1);
        Assert.InRange(c.Bounds.Min.Y, -0.05f, 0.02f); // on the ground, not in it
        Assert.True(rb.IsSleeping);
        Assert.True(rb.Velocity.Length() < 0.05f);
        host.VerifyFailures();
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 4f, 2f, 2f)]        // momentum: divided by the mass
    [InlineData(ForceMode.VelocityChange, 4f, 2f, 4f)] // whatever the mass
    [InlineData(ForceMode.Force, 120f, 2f, 1f)]        // over one step: 120 / 2 / 60
    [InlineData(ForceMode.Acceleration, 60f, 2f, 1f)]  // over one step, whatever the mass
    public void A_force_changes_the_velocity_at_the_next_step_by_its_mode(ForceMode mode, float amount, float mass, float expectedSpeed)
    {
        using var host = new HeadlessHost();
        var rb = Body(Shape<SphereCollider>("ball", Vector3.Zero), gravity: false, mass: mass);
        host.Step();

        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        // AddForce only stores the push: the velocity stays zero until the next step takes it up.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        host.Step();
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
        host.Step(60);

        // The step that takes up the force already moves the body at its new speed, so 61 steps
        // count: an impulse of 4 on mass 2 gives 2 x 61 / 60 = 2.033. A force that acted for more
        // than one step, or any damping, would miss this.
        Assert.Equal(expectedSpeed * 61f / 60f, rb.Position.X, 3);
        Assert.Equal(0f, rb.Position.Y, 5);
    }

    [Theory]
    [InlineData(4f, 0f, 6.25f, 0f, 0f)]      // nearest point 1.5 away of 4: 10 x (1 - 1.5 / 4), straight out
    [InlineData(4f, 1f, 5.2f, 3.47f, -1.73f)] // centre taken 1 lower: the push lifts along (1.5, 1), off the centre's line
    [InlineData(0f, 0f, 10f, 0f, 0f)]        // no radius: no fall-off
    [InlineData(1f, 0f, 0f, 0f, 0f)]         // out of reach
    public void An_explosion_pushes_a_body_away_at_its_nearest_point_falling_off_with_distance(float radius, float upwards, float expectedX, float expectedY, float spinZ)
    {
        using var host = new HeadlessHost();
        var rb = Body(Shape<SphereCollider>("part", new Vector3(2f, 0f, 0f)), gravity: false);
        host.Step();

        // Lowering the centre turns the push but leaves the fall-off alone: the strength stays
        // 6.25, and along (1.5, 1), of length 1.803, it splits into 5.2 and 3.47. Acting 0.5 to
        // the left of the ball's centre, the lift gives a turn of -0.5 x 3.47 = -1.73.
        rb.AddExplosionForce(10f, Vector3.Zero, radius, upwards, ForceMode.Impulse);
        host.Step();

        Assert.Equal(expectedX, rb.Velocity.X, 1);
        Assert.Equal(expectedY, rb.Velocity.Y, 1);
        // The push acts at the nearest point, (1.5, 0, 0): a lifting push turns the ball about -z.
        Assert.Equal(spinZ, rb.AngularVelocity.Z * 0.1f, 1); // a unit ball's inertia is 0.1
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // kept upright: pushed, never turned
    public void An_explosion_off_the_line_of_a_bodys_centre_sets_it_spinning(bool freezeRotation)
    {
        using var host = new HeadlessHost();
        var box = Shape<BoxCollider>("part", new Vector3(2f, 0f, 0f));
        box.Size = new Vector3(0.4f, 2f, 0.4f);
        var rb = Body(box, gravity: false);
        rb.FreezeRotation = freezeRotation;
        host.Step();

        // The nearest point is (1.8, 1, 0), about 2.06 from the blast and so within its radius of
        // 5. It lies 1 above the box's centre, which gives the push its leverage.
        rb.AddExplosionForce(10f, new Vector3(0f, 2f, 0f), 5f, 0f, ForceMode.Impulse); // nearest at the top corner
        host.Step(30);

        Assert.True(rb.Velocity.X > 0f);
        if (freezeRotation) Assert.Equal(Quaternion.Identity, rb.Rotation);
        else Assert.True(rb.AngularVelocity.Z < -0.1f, $"spin {rb.AngularVelocity}"); // top pushed to +x: turns about -z
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_pushes_what_it_meets_and_is_never_pushed()
    {
        using var host = new HeadlessHost();
        Ground();
        var crate = Shape<BoxCollider>("crate", new Vector3(0f, 0.5f, 0f));
        var crateBody = Body(crate);
        var plough = Shape<BoxCollider>("plough", new Vector3(-2f, 0.5f, 0f));
        // Three units deep along z, the plough overlaps the crate's whole width and meets it with
        // a flat face.
        plough.Size = new Vector3(1f, 1f, 3f);
        Body(plough, kinematic: true);

        // 90 frames of 2/60 carry the plough 3 units, from -2 to 1. Its front face starts at -1.5
        // and reaches the crate's near face at -0.5 after 30 of them.
        for (int frame = 0; frame < 90; frame++)
        {
            plough.Transform.Position += new Vector3(2f / 60f, 0f, 0f);
            host.Step();
        }

        // The crate's resistance must leave no trace: the plough stands exactly where its
        // transform was put, unturned.
        Assert.Equal(1f, plough.Transform.Position.X, 3);
        Assert.Equal(Quaternion.Identity, plough.Transform.Rotation);
        Assert.True(crateBody.Position.X > 1.8f, $"crate at {crateBody.Position}"); // ahead of the plough's face at 1.5
        Assert.Equal(0.5f, crateBody.Position.Y, 1);
    }

    [Theory]
    // frame length, frame the plough's collider comes on (-1: never), crate pushed
    [InlineData(1f / 60f, 20, true)]   // carried with its collider off from far off, switched on before it arrives
    [InlineData(1f / 20f, 7, true)]    // the same in long frames of three steps each
    [InlineData(1f / 60f, -1, false)]  // never on: a bare kinematic body pushes nothing
    public void A_kinematic_body_carried_with_its_collider_off_pushes_from_where_it_stands_once_the_collider_is_on(float frame, int onAt, bool pushed)
    {
        using var host = new HeadlessHost(fixedStep: frame);
        Ground();
        var crate = Shape<BoxCollider>("crate", new Vector3(0f, 0.5f, 0f));
        var crateBody = Body(crate);
        var plough = Shape<BoxCollider>("plough", new Vector3(-6f, 0.5f, 0f));
        plough.Size = new Vector3(1f, 1f, 3f);
        plough.Enabled = false;
        Body(plough, kinematic: true);

        // 90 short frames or 30 long ones, so the plough covers its 6 units in 1.5 seconds either
        // way. Rounding keeps a quotient just under a whole number from losing a frame.
        int frames = (int)MathF.Round(1.5f / frame);
        for (int f = 0; f < frames; f++)
        {
            // By then the plough is at about -4.6, its face still more than 3 units short of the
            // crate. An onAt of -1 matches no frame.
            if (f == onAt) plough.Enabled = true;
            plough.Transform.Position += new Vector3(6f / frames, 0f, 0f);
            host.Step();
        }

        Assert.Equal(0f, plough.Transform.Position.X, 3);
        if (pushed) Assert.True(crateBody.Position.X > 0.8f, $"crate at {crateBody.Position}"); // ahead of the plough's face at 0.5
        else Assert.Equal(0f, crateBody.Position.X, 2);
    }

    [Fact]
    public void Bodies_collide_with_each_other()
    {
        using var host = new HeadlessHost();
        var left = Body(Shape<SphereCollider>("left", new Vector3(-2f, 1f, 0f)), gravity: false);
        var right = Body(Shape<SphereCollider>("right", new Vector3(2f, 1f, 0f)), gravity: false);
        // The balls' surfaces are 3 apart, so they meet after about one second, leaving another
        // for the parting speeds to show.
        left.Velocity = new Vector3(3f, 0f, 0f);

        host.RunFor(2f);

        Assert.True(right.Velocity.X > 1f, $"right {right.Velocity}");
        Assert.True(left.Velocity.X < 2f, $"left {left.Velocity}");
        // The difference is signed, so it also fails if the left ball passed through the right
        // one. Touching centres are 1 apart; 0.05 is allowed for overlap.
        Assert.True(right.Position.X - left.Position.X >= 0.95f);
    }

    [Fact]
    public void Switching_a_body_to_kinematic_stops_it_and_back_hands_it_to_gravity()
    {
        using var host = new HeadlessHost();
        var rb = Body(Shape<SphereCollider>("enemy", new Vector3(0f, 10f, 0f)));
        host.Step(30);
        Assert.True(rb.Velocity.Y < -3f);

        rb.IsKinematic = true;
        var held = rb.Position;
        host.Step(30);
        // Compared exactly: not even one step's leftover fall may slip through after the switch.
        Assert.Equal(held, rb.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsKinematic = false;
        host.Step(10);
        Assert.True(rb.Position.Y < held.Y);
    }

    [Fact]
    public void A_sleeping_body_hangs_still_until_a_force_wakes_it()
    {
        using var host = new HeadlessHost();
        var rb = Body(Shape<SphereCollider>("ball", new Vector3(0f, 5f, 0f)));
        host.Step();
        var held = rb.Position;

        // Put to sleep in mid-air, with nothing beneath it, so only sleep can be holding it up.
        rb.Sleep();
        host.Step(30);
        Assert.True(rb.IsSleeping);
        Assert.Equal(held, rb.Position);

        rb.AddForce(new Vector3(2f, 0f, 0f), ForceMode.VelocityChange);
        host.Step(10);
        Assert.False(rb.IsSleeping);
        // Lower shows that gravity acts again, and further along x that the force which woke it
        // was not lost.
        Assert.True(rb.Position.Y < held.Y && rb.Position.X > held.X, $"at {rb.Position}");
    }

    [Fact]
    public void A_simulated_body_moved_by_code_jumps_there_and_carries_on()
    {
        using var host = new HeadlessHost();
        Ground();
        var rb = Body(Shape<BoxCollider>("crate", new Vector3(0f, 0.5f, 0f)));
        host.RunFor(2f);
        Assert.True(rb.IsSleeping);

        // The body is asleep when moved, so the jump must also wake it: otherwise it would hang at
        // a height of 2 instead of falling to 0.5.
        rb.Position = new Vector3(5f, 2f, 0f);
        host.RunFor(3f);

        Assert.Equal(5f, rb.Position.X, 2);
        Assert.Equal(0.5f, rb.Position.Y, 1);
    }
}
