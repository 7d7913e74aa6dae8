using System.Numerics;
using Engine;
using TestSupport;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>Bodies switched off and on again, as pooled shots are: while off they take no part, and each flight is the same.</summary>
public class PooledBodyTests
{
    private static readonly Vector3 Muzzle = new(-4f, 1f, 0f);

    // A shot driven by its body's velocity, switched off when it touches the target and fired again from
    // the muzzle a few frames later, round after round. Each flight takes as many frames and ends where
    // the first did, and once every round has had its warm-up none of it allocates.
    [Fact]
    public void A_pooled_shot_fired_again_and_again_flies_the_same_and_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var target = Shape<BoxCollider>("target", new Vector3(4f, 1f, 0f));
        var shot = Shape<SphereCollider>("shot", Muzzle, trigger: true);
        shot.Radius = 0.2f;
        var rb = Body(shot, gravity: false);
        var hits = shot.GameObject.AddComponent<HitRecorder>();
        shot.GameObject.SetActive(false);
        host.Step();

        var first = Round(host, rb, hits);
        Assert.Equal(target, hits.Other);
        Assert.InRange(first.Frames, 25, 40); // 7.3 units at 15 a second
        for (int i = 0; i < 3; i++) Assert.Equal(first, Round(host, rb, hits));

        int flown = 4;
        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < 20; i++, flown++)
                if (Round(host, rb, hits) != first) Assert.Fail($"round {flown + 1} flew differently from the first");
        }));
        host.VerifyFailures();
    }

    // The body a shot has in the physics while it flies (beside the ground's and a crate's) is kept while
    // it is switched off, but not counted among the bodies taking part, and it is the same body when the
    // shot flies again.
    [Fact]
    public void A_switched_off_body_is_not_among_the_simulated_and_gets_its_own_back()
    {
        using var host = new HeadlessHost();
        var physics = host.World.Physics;
        Ground();
        Body(Shape<BoxCollider>("crate", new Vector3(3f, 0.5f, 0f)));
        var shot = Shape<SphereCollider>("shot", Muzzle, trigger: true);
        var rb = Body(shot, gravity: false);
        rb.Velocity = new Vector3(0f, 0f, 1f);
        host.Step();
        int flying = physics.SolverBodyCount;
        var own = rb.state.Solver;

        shot.GameObject.SetActive(false);
        host.Step();
        Assert.Equal(flying - 1, physics.SolverBodyCount);
        Assert.Equal(1, physics.ShelvedSolverBodyCount);
        Assert.False(rb.IsSleeping);

        shot.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(flying, physics.SolverBodyCount);
        Assert.Equal(0, physics.ShelvedSolverBodyCount);
        Assert.Same(own, rb.state.Solver);
        host.VerifyFailures();
    }

    // A crate switched off stands where it was, away from gravity, and a ball dropped on its place falls
    // through to the ground; switched on again after being put somewhere else, it starts from there at
    // rest, falls onto the ground and stops the next ball dropped on it.
    [Fact]
    public void A_switched_off_body_neither_falls_nor_stops_anything_and_comes_back_where_it_was_put()
    {
        using var host = new HeadlessHost();
        Ground();
        var crate = Shape<BoxCollider>("crate", new Vector3(0f, 0.5f, 0f));
        var crateBody = Body(crate);
        host.RunFor(1f);
        crate.GameObject.SetActive(false);
        crate.Transform.Position = new Vector3(0f, 2f, 0f);
        var ball = Shape<SphereCollider>("ball", new Vector3(0f, 4f, 0f));
        Body(ball);

        host.RunFor(3f);
        Assert.Equal(new Vector3(0f, 2f, 0f), crate.Transform.Position);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1); // on the ground, through where the crate stands

        crate.Transform.Position = new Vector3(5f, 3f, 0f);
        crate.GameObject.SetActive(true);
        host.RunFor(3f);
        Assert.True(Vector3.Distance(new Vector3(5f, 0.5f, 0f), crate.Transform.Position) < 0.05f, $"the crate came to rest at {crate.Transform.Position}");
        Assert.True(crateBody.Velocity.Length() < 0.05f);
        var second = Shape<SphereCollider>("second ball", new Vector3(5f, 4f, 0f));
        Body(second);
        host.RunFor(3f);
        Assert.Equal(1.5f, second.Transform.Position.Y, 1); // on the crate
        host.VerifyFailures();
    }

    public enum SwitchedOnBy { ItsOwnSwitch, ItsParentsSwitch, LeavingAnInactiveParent }

    // A body with no collider, switched off before its first step, is left out of the steps while off and
    // stays where it is; switched on again after being put somewhere else, however its object comes back on,
    // it falls from there step for step as a twin handed to physics in the same frame falls.
    [Theory]
    [InlineData(SwitchedOnBy.ItsOwnSwitch)]
    [InlineData(SwitchedOnBy.ItsParentsSwitch)]
    [InlineData(SwitchedOnBy.LeavingAnInactiveParent)]
    public void A_switched_off_body_without_a_collider_falls_from_where_it_was_put_once_switched_on(SwitchedOnBy way)
    {
        using var host = new HeadlessHost();
        // Something falls all along, so the physics is simulating while the body is off.
        new GameObject("faller").AddComponent<Rigidbody>();
        var holder = new GameObject("holder");
        var off = new GameObject("off");
        off.Transform.Position = new Vector3(-5f, 10f, 0f);
        var offBody = off.AddComponent<Rigidbody>();
        var twin = new GameObject("twin");
        twin.Transform.Position = new Vector3(5f, 10f, 0f);
        var twinBody = twin.AddComponent<Rigidbody>();
        twinBody.IsKinematic = true;
        if (way == SwitchedOnBy.ItsOwnSwitch) off.SetActive(false);
        else
        {
            off.Transform.SetParent(holder.Transform);
            holder.SetActive(false);
        }

        host.Step(20);
        Assert.Equal(new Vector3(-5f, 10f, 0f), off.Transform.Position);
        off.Transform.Position = new Vector3(-5f, 8f, 0f);
        twin.Transform.Position = new Vector3(5f, 8f, 0f);
        switch (way)
        {
            case SwitchedOnBy.ItsOwnSwitch: off.SetActive(true); break;
            case SwitchedOnBy.ItsParentsSwitch: holder.SetActive(true); break;
            case SwitchedOnBy.LeavingAnInactiveParent: off.Transform.SetParent(null); break;
        }
        twinBody.IsKinematic = false;

        for (int frame = 1; frame <= 30; frame++)
        {
            host.Step();
            Assert.True(off.Transform.Position.Y == twin.Transform.Position.Y && offBody.Velocity.Y == twinBody.Velocity.Y,
                $"frame {frame}: the body switched on stands at {off.Transform.Position.Y} going {offBody.Velocity.Y}, its twin at {twin.Transform.Position.Y} going {twinBody.Velocity.Y}");
        }
        Assert.InRange(off.Transform.Position.Y, 6.5f, 7f); // about a unit and a quarter down after half a second
        host.VerifyFailures();
    }

    /// <summary>Fires the shot from the muzzle and steps until it hits; then lets it lie switched off for a few frames.</summary>
    private static (int Frames, Vector3 At) Round(HeadlessHost host, Rigidbody rb, HitRecorder hits)
    {
        hits.Hit = false;
        rb.Transform.Position = Muzzle;
        rb.GameObject.SetActive(true);
        rb.Velocity = new Vector3(15f, 0f, 0f);
        int frames = 0;
        while (!hits.Hit && frames < 120)
        {
            host.Step();
            frames++;
        }
        host.Step(3);
        return (frames, hits.At);
    }
}

/// <summary>Switches its shot off at the first thing it touches, as a pooled shot does, keeping where that was.</summary>
internal sealed class HitRecorder : GameBehaviour
{
    public bool Hit;
    public Vector3 At;
    public Collider Other;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Hit = true;
        At = Transform.Position;
        Other = other;
        GameObject.SetActive(false);
    }
}
