using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    [Theory]
    [InlineData(-3f, 0.25f, 8, 17)]  // slides through: faces meet at x = -1 (frame 8) and part after x = 1 (frame 16)
    [InlineData(-4.5f, 3f, 2, 3)]    // jumps from x = -1.5 to 1.5 in one frame: the sweep still finds the sphere
    public void A_kinematic_trigger_moved_by_its_transform_enters_stays_and_exits_on_both_sides(float start, float perFrame, int enter, int exit)
    {
        using var host = new HeadlessHost();
        var target = Shape<SphereCollider>("target", Vector3.Zero);
        var car = Shape<BoxCollider>("car", new Vector3(start, 0f, 0f), trigger: true);
        Body(car, kinematic: true);
        var targetLog = Log(target);
        var carLog = Log(car);

        for (int frame = 0; frame < 24; frame++)
        {
            car.Transform.Position += new Vector3(perFrame, 0f, 0f);
            host.Step();
        }

        Assert.Equal(Contact("car", enter, exit), targetLog.Entries);
        Assert.Equal(Contact("target", enter, exit), carLog.Entries);
        Assert.Equal(new Vector3(start + 24 * perFrame, 0f, 0f), car.Transform.Position); // never pushed
        host.VerifyFailures();
    }

    [Theory]
    [InlineData(true, false, 0.2f)]   // a trigger shot through a thin static wall
    [InlineData(false, false, 0.2f)]  // a solid shot through a thin trigger wall: triggers never push
    [InlineData(true, true, 0.2f)]    // the wall on a kinematic body
    [InlineData(true, false, 0.02f)]  // thinner still
    public void A_fast_velocity_driven_shot_does_not_tunnel_through_a_thin_target(bool shotIsTrigger, bool wallHasBody, float thickness)
    {
        using var host = new HeadlessHost();
        // 30 units a second at 60 frames a second is 0.5 a step; from -2.25 no step ends inside the wall.
        var shot = Shape<SphereCollider>("shot", new Vector3(-2.25f, 1f, 0f), trigger: shotIsTrigger);
        shot.Radius = 0.05f;
        var rb = Body(shot, gravity: false);
        rb.Velocity = new Vector3(30f, 0f, 0f);
        var wall = Shape<BoxCollider>("wall", new Vector3(0f, 1f, 0f), trigger: !shotIsTrigger);
        wall.Size = new Vector3(thickness, 2f, 2f);
        if (wallHasBody) Body(wall, kinematic: true);
        var shotLog = Log(shot);

        host.Step(12);

        Assert.Equal(new[] { "enter wall 5", "exit wall 6" }, shotLog.Entries);
        Assert.Equal(-2.25f + 30f * 12 / 60f, shot.Transform.Position.X, 3); // unslowed, unpushed
        Assert.Equal(new Vector3(30f, 0f, 0f), rb.Velocity);
    }

    [Fact]
    public void An_object_deactivated_by_a_callback_hears_nothing_more_in_that_step()
    {
        using var host = new HeadlessHost();
        var shot = Shape<SphereCollider>("shot", new Vector3(-1f, 0f, 0f), trigger: true);
        shot.Radius = 0.1f;
        Body(shot, kinematic: true);
        var shotLog = Log(shot);
        shotLog.DeactivateOnEnter = true;
        var second = Log(shot); // another component of the same object
        var first = Log(Shape<SphereCollider>("first", Vector3.Zero));
        var next = Log(Shape<SphereCollider>("next", new Vector3(0.6f, 0f, 0f)));

        host.Step();
        shot.Transform.Position = new Vector3(1.5f, 0f, 0f); // crosses both targets within one step
        host.Step(3);

        Assert.Equal(new[] { "enter first 2" }, shotLog.Entries);
        Assert.Empty(second.Entries);
        Assert.Equal(new[] { "enter shot 2", "exit shot 3" }, first.Entries);
        Assert.Equal(new[] { "enter shot 2", "exit shot 3" }, next.Entries);
    }

    public enum Removal { DisableCollider, DeactivateObject, DestroyImmediate, Destroy }

    [Theory]
    [InlineData(Removal.DisableCollider, 3, "enemy")]
    [InlineData(Removal.DeactivateObject, 3, "enemy")]
    [InlineData(Removal.DestroyImmediate, 3, "null")] // the exit names a collider that is gone
    [InlineData(Removal.Destroy, 4, "null")]          // a destroy is carried out at the end of its frame, after that frame's physics
    public void A_contact_ends_when_one_side_goes_and_only_the_side_still_there_hears_the_exit(Removal removal, int exitFrame, string exitName)
    {
        using var host = new HeadlessHost();
        var car = Shape<BoxCollider>("car", Vector3.Zero, trigger: true);
        Body(car, kinematic: true);
        var carLog = Log(car);
        var enemy = Shape<CapsuleCollider>("enemy", new Vector3(0.5f, 0f, 0f));
        var enemyLog = Log(enemy);

        host.Step(2);
        switch (removal)
        {
            case Removal.DisableCollider: enemy.Enabled = false; break;
            case Removal.DeactivateObject: enemy.GameObject.SetActive(false); break;
            case Removal.DestroyImmediate: EngineObject.DestroyImmediate(enemy.GameObject); break;
            case Removal.Destroy: EngineObject.Destroy(enemy.GameObject); break;
        }
        host.Step(3);

        var expected = Contact("enemy", 1, exitFrame);
        expected[^1] = $"exit {exitName} {exitFrame}";
        Assert.Equal(expected, carLog.Entries);
        Assert.Equal(Contact("car", 1, exitFrame).SkipLast(1), enemyLog.Entries);
        Assert.Equal(0, host.World.Physics.TriggerContactCount);
    }

    [Theory]
    [InlineData(false, false, true, false)] // a trigger without any rigid body touches nothing
    [InlineData(false, true, false, false)] // two solid colliders are the solver's business, not a trigger contact
    [InlineData(true, false, true, true)]
    [InlineData(false, true, true, true)]   // the solid side's body is enough
    public void A_trigger_contact_needs_a_trigger_and_a_rigid_body(bool bodyOnMover, bool bodyOnStill, bool moverIsTrigger, bool expected)
    {
        using var host = new HeadlessHost();
        var mover = Shape<SphereCollider>("mover", Vector3.Zero, trigger: moverIsTrigger);
        if (bodyOnMover) Body(mover, kinematic: true);
        var still = Shape<BoxCollider>("still", new Vector3(0.8f, 0f, 0f));
        if (bodyOnStill) Body(still, kinematic: true);
        var log = Log(mover);

        host.Step();

        Assert.Equal(expected ? new[] { "enter still 1" } : Array.Empty<string>(), log.Entries);
    }

    [Fact]
    public void Colliders_of_one_body_never_trigger_each_other()
    {
        using var host = new HeadlessHost();
        var root = Shape<BoxCollider>("root", Vector3.Zero);
        Body(root, kinematic: true);
        var sensor = new GameObject("sensor", root.Transform).AddComponent<SphereCollider>();
        sensor.IsTrigger = true;
        var log = Log(sensor);
        var outsider = Log(Shape<SphereCollider>("outsider", new Vector3(0.4f, 0f, 0f)));

        host.Step();

        Assert.Same(root.GetComponent<Rigidbody>(), sensor.AttachedRigidbody);
        Assert.Equal(new[] { "enter outsider 1" }, log.Entries);
        Assert.Equal(new[] { "enter sensor 1" }, outsider.Entries);
    }

    // Lasting contacts are told only to objects with a stay callback of their own; one that gains such a
    // behaviour in the middle of a contact hears the rest of it, and the other side's enter and exit still come.
    [Fact]
    public void A_stay_callback_added_during_a_contact_hears_every_later_step_of_it()
    {
        using var host = new HeadlessHost();
        var target = Shape<SphereCollider>("target", Vector3.Zero);
        var car = Shape<BoxCollider>("car", Vector3.Zero, trigger: true);
        Body(car, kinematic: true);
        var enters = car.GameObject.AddComponent<EnterJournal>();
        enters.Journal = new List<string>();
        host.Step(3);

        var log = Log(target);
        int first = Time.FrameCount + 1;
        host.Step(3);
        // A sweep that starts inside the target still touches it, so the contact may last one step more.
        car.Transform.Position = new Vector3(5f, 0f, 0f);
        host.RunUntil("the contact to end", () => log.Entries.Count > 0 && log.Entries[^1].StartsWith("exit"), 5);

        int exit = Time.FrameCount;
        var expected = Enumerable.Range(first, exit - first).Select(f => $"stay car {f}").Append($"exit car {exit}");
        Assert.True(exit - first >= 3, $"the contact went on for {exit - first} steps with the listener on");
        Assert.Equal(expected, log.Entries);
        Assert.Equal(new[] { "car>target" }, enters.Journal);
        host.VerifyFailures();
    }
}
