using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// Triggers on simulated bodies (shots) turned in the update and flown by the step: looks that pass triggers
/// by leave their records for the step, which places each once the solver has moved it, and every look
/// that counts triggers, or asks one collider where it stands, still finds each where it stands now.
/// </summary>
public class FlyingTriggerTests
{
    /// <summary>Turns its shot a little every update and then searches for solids round it, as a rocket and a gun holder do.</summary>
    private sealed class TurnAndSearch : GameBehaviour
    {
        private readonly List<Collider> _found = new();

        protected internal override void OnUpdate()
        {
            Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f);
            Engine.Physics.OverlapSphere(Transform.Position, 3f, _found, ~0, TriggerQuery.Ignore);
        }
    }

    // Shots flying along x over a row of crates, each turned and searching every update: each shot's record
    // is made once a frame (by the step, after the solver), the crates' only when they move, and a shot
    // passing a zone still enters and leaves it in the frames the plain sweep gives.
    [Fact]
    public void A_shot_turned_in_the_update_is_placed_once_a_frame_and_still_meets_what_it_flies_through()
    {
        using var host = new HeadlessHost();
        var physics = host.World.Physics;
        for (int i = 0; i < 4; i++) Shape<BoxCollider>($"crate{i}", new Vector3(2f * i, 0f, 0f));
        var zone = Shape<BoxCollider>("zone", new Vector3(4f, 2f, 0f), trigger: true);
        zone.Size = new Vector3(1f, 1f, 1f);
        var zoneLog = Log(zone);
        Body(zone, kinematic: true);
        var shots = new List<Rigidbody>();
        for (int i = 0; i < 3; i++)
        {
            var shot = Shape<CapsuleCollider>($"shot{i}", new Vector3(-2f, 2f, 0.3f * (i - 1)), trigger: true);
            shot.Radius = 0.1f;
            shot.Height = 0.5f;
            shot.GameObject.AddComponent<TurnAndSearch>();
            var rb = Body(shot, gravity: false);
            rb.Velocity = new Vector3(6f, 0f, 0f);
            shots.Add(rb);
        }
        host.Step(3);

        long before = physics.RecordsMade;
        const int frames = 90;
        host.Step(frames);
        Assert.Equal(frames * shots.Count, physics.RecordsMade - before);

        // 6 units a second from x = -1.7 through a zone from x = 3.5 to 4.5: each shot goes in and out.
        var enters = zoneLog.Entries.Where(e => e.StartsWith("enter")).ToList();
        var exits = zoneLog.Entries.Where(e => e.StartsWith("exit")).ToList();
        Assert.Equal(new[] { "enter shot0", "enter shot1", "enter shot2" }, enters.Select(e => string.Join(' ', e.Split(' ').Take(2))).OrderBy(e => e));
        Assert.Equal(3, exits.Count);
        host.VerifyFailures();
    }

    [Theory]
    // how the trigger is looked at after it moved and a look passed it by
    [InlineData("overlap")]  // a search that counts triggers
    [InlineData("cast")]     // a ray that counts triggers
    [InlineData("bounds")]   // its own bounds
    [InlineData("solid")]    // made solid, a search that passes triggers by
    public void A_trigger_moved_after_a_step_is_found_where_it_stands_by_any_look_that_counts_it(string look)
    {
        using var host = new HeadlessHost();
        var physics = host.World.Physics;
        var shot = Shape<SphereCollider>("shot", new Vector3(0f, 0f, 0f), trigger: true);
        shot.Radius = 0.5f;
        Body(shot, gravity: false);
        host.Step(2);

        var far = new Vector3(20f, 0f, 0f);
        shot.Transform.Position = far;
        var found = new List<Collider>();
        // A look that passes triggers by lets the shot's record wait.
        physics.OverlapSphere(far, 1f, found, ~0, TriggerQuery.Ignore);
        Assert.Empty(found);
        switch (look)
        {
            case "overlap":
                physics.OverlapSphere(far, 1f, found);
                Assert.Equal(new[] { shot }, found);
                break;
            case "cast":
                Assert.True(physics.Raycast(far + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
                Assert.Same(shot, hit.Collider);
                break;
            case "bounds":
                Assert.Equal(far, shot.Bounds.Center);
                break;
            default:
                shot.IsTrigger = false;
                physics.OverlapSphere(far, 1f, found, ~0, TriggerQuery.Ignore);
                Assert.Equal(new[] { shot }, found);
                break;
        }
        host.VerifyFailures();
    }

    // A shot asleep in the air is put inside a zone by code between two steps, after a look that passes
    // triggers by: the solver does not move a sleeping body, yet the step finds the shot where it was put,
    // and the zone hears it enter; moved out, looked past and then switched to kinematic, it leaves.
    [Fact]
    public void A_sleeping_or_newly_kinematic_shot_put_somewhere_between_steps_is_met_there()
    {
        using var host = new HeadlessHost();
        var physics = host.World.Physics;
        var zone = Shape<BoxCollider>("zone", new Vector3(5f, 0f, 0f), trigger: true);
        Body(zone, kinematic: true);
        var zoneLog = Log(zone);
        var shot = Shape<SphereCollider>("shot", Vector3.Zero, trigger: true);
        shot.Radius = 0.2f;
        var rb = Body(shot, gravity: false);
        host.Step(3);
        rb.Sleep();
        host.Step(3);
        Assert.True(rb.IsSleeping);

        var found = new List<Collider>();
        shot.Transform.Position = new Vector3(5f, 0f, 0f);
        physics.OverlapSphere(Vector3.Zero, 1f, found, ~0, TriggerQuery.Ignore);
        host.Step();
        Assert.Equal(new[] { $"enter shot {host.World.Time.FrameCount}" }, zoneLog.Entries);

        shot.Transform.Position = new Vector3(20f, 0f, 0f);
        physics.OverlapSphere(Vector3.Zero, 1f, found, ~0, TriggerQuery.Ignore);
        rb.IsKinematic = true;
        host.Step();
        Assert.Equal($"exit shot {host.World.Time.FrameCount}", zoneLog.Entries[^1]);
        host.VerifyFailures();
    }
}
