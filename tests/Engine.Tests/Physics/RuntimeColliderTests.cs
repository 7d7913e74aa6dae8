/*
 * Checks when trigger contacts begin and end as a collider is resized, shifted, switched or jumped
 * away. Each test steps a fresh headless world and compares the car's log, so the order of changes
 * and steps decides the expected entries.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public class RuntimeColliderTests
{
    public enum Change { Size, Centre }

    // The ball sits 1.8 to the side of a unit trigger box: out of reach until the box grows or moves its centre.
    [Theory]
    [InlineData(Change.Size)]
    [InlineData(Change.Centre)]
    public void A_box_changed_at_run_time_touches_from_the_next_physics_step_and_a_switched_off_one_not_at_all(Change change)
    {
        using var host = new HeadlessHost();
        var car = Shape<BoxCollider>("car", Vector3.Zero, trigger: true);
        // The ball has no body, and a pair with none makes no contact, so the car must carry one.
        Body(car, kinematic: true);
        var log = Log(car);
        var ball = Shape<SphereCollider>("ball", new Vector3(1.8f, 0f, 0f));
        ball.Radius = 0.5f;
        // The ball's near side is at 1.8 - 0.5 = 1.3; either change moves the box's face from 0.5
        // to 1.5, overlapping by 0.2.
        void Reach(bool far)
        {
            if (change == Change.Size) car.Size = far ? new Vector3(3f, 1f, 1f) : Vector3.One;
            else car.Center = far ? new Vector3(1f, 0f, 0f) : Vector3.Zero;
        }

        host.Step(2);
        Reach(true);
        Assert.Empty(log.Entries); // nothing happens between steps
        host.Step();
        Reach(false);
        host.Step();
        Assert.Equal(new[] { "enter ball 3", "exit ball 4" }, log.Entries);

        car.Enabled = false;
        // In reach while off, so only the switch can keep steps 5 and 6 silent; step 7 then
        // enters.
        Reach(true);
        host.Step(2);
        Assert.Equal(2, log.Entries.Count);
        car.Enabled = true;
        host.Step();
        Assert.Equal("enter ball 7", log.Entries[^1]);
    }

    [Fact]
    public void A_subclass_trigger_exit_replaces_the_base_classes()
    {
        using var host = new HeadlessHost();
        var car = Shape<BoxCollider>("car", Vector3.Zero, trigger: true);
        Body(car, kinematic: true);
        var log = car.GameObject.AddComponent<EngineCarLog>();
        Shape<SphereCollider>("ball", new Vector3(0.5f, 0f, 0f));
        host.Step(2);
        car.Transform.Position = new Vector3(-5f, 0f, 0f);
        host.Step(2); // the step of the jump still sweeps through the ball
        // Exact equality also rejects a second exit entry.
        Assert.Equal(new[] { "enter", "engine exit" }, log.Entries);
    }
}
