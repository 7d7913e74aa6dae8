/*
 * Runs NavMeshAgent in headless scenes and checks where it stands, faces and reports to be after a
 * known number of frames. NavScene supplies a baked arena and a host; a test creates an agent,
 * sets a destination and then steps the host, since the agent moves only as frames run. Expected
 * times and angles rest on 60 frames to the second. Chaser drives the replay and allocation tests
 * by asking for a new path on every update.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.Navigation;

/// <summary>Chases a target that runs in a circle, asking for a new destination every frame, as a walking enemy does.</summary>
internal sealed class Chaser : GameBehaviour
{
    /// <summary>
    /// Must be set before the first step, because OnUpdate uses it without a null check.
    /// </summary>
    public NavMeshAgent Agent;
    public float Radius = 8f;

    protected internal override void OnUpdate()
    {
        // A lap takes 2π / 0.7, about 9 seconds, starting at (0, 0, Radius). At the default radius
        // of 8 the target moves at 5.6 units a second.
        float t = (float)Time.TimeSinceStart * 0.7f;
        Agent.SetDestination(new Vector3(MathF.Sin(t) * Radius, 0f, MathF.Cos(t) * Radius));
    }
}

public class NavMeshAgentTests
{
    [Theory]
    [InlineData(0f, 8f)]
    [InlineData(1.5f, 8f)]
    [InlineData(0f, 1000f)] // all but instant speeding up and braking: the plain distance over speed
    public void An_agent_reaches_its_destination_at_its_speed_and_stops_at_its_stopping_distance(float stoppingDistance, float acceleration)
    {
        using var scene = new NavScene();
        var agent = NavScene.Agent(new Vector3(-4.5f, 0f, 2f), speed: 3f, stoppingDistance);
        agent.Acceleration = acceleration;
        var target = new Vector3(4.5f, 0f, 2f);
        Assert.True(agent.SetDestination(target));

        // HasPath turning false is the sign of arrival. The cap of 600 frames is ten seconds, far
        // above the roughly three that the walk needs.
        scene.Host.RunUntil("the agent to arrive", () => !agent.HasPath, maxFrames: 600);
        float seconds = scene.World.Time.FrameCount / 60f;

        // Speeding up from rest and braking to rest each cost half of speed / acceleration.
        float cruise = (9f - stoppingDistance) / 3f;
        // With no stopping distance the 9 units take 3 seconds at speed 3. Acceleration 8 allows
        // 0.375 more, so the limit is 3.425; acceleration 1000 allows only 0.003, so the limit is
        // 3.053. A stopping distance of 1.5 lowers the cruise time to 2.5.
        Assert.InRange(seconds, cruise, cruise + 3f / acceleration + 0.05f);
        Assert.Equal(stoppingDistance, NavScene.Flat(agent.Transform.Position, target), 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var rest = agent.Transform.Position;
        scene.Host.Step(30);
        // Exact equality: an agent that has arrived may not drift at all during the further half
        // second.
        Assert.Equal(rest, agent.Transform.Position);
    }

    [Fact]
    public void Remaining_distance_shrinks_as_the_agent_walks()
    {
        using var scene = new NavScene();
        var agent = NavScene.Agent(new Vector3(0f, 0f, -4.5f));
        agent.SetDestination(new Vector3(0f, 0f, 4.5f));
        Assert.Equal(9f, agent.RemainingDistance, 3);

        float last = agent.RemainingDistance;
        // One second at speed 3 covers at most 3 of the 9 units, so the agent is still walking
        // throughout and the distance must fall strictly on each frame.
        for (int frame = 0; frame < 60; frame++)
        {
            scene.Host.Step();
            float now = agent.RemainingDistance;
            Assert.True(now < last, $"frame {frame}: {now} after {last}");
            // The walk starts at z = -4.5, so Z + 4.5 is the distance covered, and together with
            // the distance remaining it must make 9.
            Assert.Equal(9f - now, agent.Transform.Position.Z + 4.5f, 3);
            last = now;
        }
    }

    [Fact]
    public void Stopping_freezes_the_agent_on_its_path_and_releasing_it_walks_on()
    {
        using var scene = new NavScene();
        var agent = NavScene.Agent(new Vector3(-4.5f, 0f, 0f));
        agent.SetDestination(new Vector3(4.5f, 0f, 0f));
        // Leaves the agent part of the way along its 9 units, so there is still a path to hold.
        scene.Host.RunFor(1f);

        agent.IsStopped = true;
        var held = agent.Transform.Position;
        float remaining = agent.RemainingDistance;
        scene.Host.RunFor(1f);

        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        Assert.Equal(remaining, agent.RemainingDistance);

        agent.IsStopped = false;
        scene.Host.RunFor(0.5f);
        // Half a second at full speed would cover 1.5 units; asking for only 0.5 leaves room for
        // speeding up again from rest.
        Assert.True(agent.Transform.Position.X > held.X + 0.5f);
        scene.Host.RunUntil("the agent to arrive", () => !agent.HasPath, maxFrames: 600);
        Assert.Equal(4.5f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void At_time_scale_zero_the_agent_stands_still()
    {
        using var scene = new NavScene();
        var agent = NavScene.Agent(new Vector3(-4.5f, 0f, 0f));
        agent.SetDestination(new Vector3(4.5f, 0f, 0f));
        scene.Host.RunFor(0.5f);
        var held = agent.Transform.Position;

        scene.World.Time.TimeScale = 0f;
        scene.Host.RunFor(1f);
        Assert.Equal(held, agent.Transform.Position);

        scene.World.Time.TimeScale = 1f;
        // A single frame has to be enough to move it, so the path must have survived the pause.
        scene.Host.Step();
        Assert.True(agent.Transform.Position.X > held.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_disabled_agent_leaves_its_transform_alone(bool deactivateObject)
    {
        using var scene = new NavScene();
        var agent = NavScene.Agent(new Vector3(-4.5f, 0f, 0f));
        agent.SetDestination(new Vector3(4.5f, 0f, 0f));
        scene.Host.RunFor(0.5f);

        if (deactivateObject) agent.GameObject.SetActive(false);
        else agent.Enabled = false;
        // Something else (a ragdoll, a script) now owns the transform.
        var placed = new Vector3(2f, 0.7f, -3f);
        // The height of 0.7 is off the floor, so the check below also catches an agent that would
        // pull the object down to the mesh.
        agent.Transform.Position = placed;
        scene.Host.RunFor(1f);

        Assert.Equal(placed, agent.Transform.Position);
        // Switched off, the agent refuses a destination and has also lost the path it was walking.
        Assert.False(agent.SetDestination(new Vector3(4.5f, 0f, 5f)));
        Assert.False(agent.HasPath);

        // Back on, it starts from where the transform was left, with no path until it is given one.
        if (deactivateObject) agent.GameObject.SetActive(true);
        else agent.Enabled = true;
        scene.Host.Step(10);
        Assert.Equal(placed, agent.Transform.Position);
        Assert.True(agent.SetDestination(new Vector3(2f, 0f, 3f)));
        // From z = -3 to z = 3 is 6 on the flat. Counting the 0.7 of height would give about 6.04
        // and fail, so the distance is measured on the mesh.
        Assert.Equal(6f, agent.RemainingDistance, 3);
    }

    [Fact]
    public void An_agent_walks_round_a_wall_without_entering_it()
    {
        using var scene = new NavScene(wall: true);
        var agent = NavScene.Agent(new Vector3(1f, 0f, -5f), speed: 4f);
        agent.SetDestination(new Vector3(-1f, 0f, 5f));
        // The straight line would meet the wall at x = 0, so the path needs a start, an end and at
        // least one bend between them.
        Assert.True(agent.Corners.Count >= 3);

        var previous = agent.Transform.Position;
        // The condition runs as the frames go by, so it doubles as a check on each step taken:
        // testing only the end point would miss an agent that cut through the wall.
        scene.Host.RunUntil("the agent to arrive round the wall", () =>
        {
            var now = agent.Transform.Position;
            Assert.False(NavScene.SegmentCrossesBox(previous, now, NavScene.Wall), $"stepped from {previous} to {now}");
            previous = now;
            return !agent.HasPath;
        }, maxFrames: 600);

        Assert.Equal(-1f, agent.Transform.Position.X, 2);
        Assert.Equal(5f, agent.Transform.Position.Z, 2);
    }

    [Theory]
    [InlineData(120f)]
    [InlineData(360f)]
    public void An_agent_turns_towards_where_it_walks_at_its_angular_speed(float angularSpeed)
    {
        using var scene = new NavScene();
        var agent = NavScene.Agent(Vector3.Zero); // facing +Z
        agent.AngularSpeed = angularSpeed;
        agent.SetDestination(new Vector3(8f, 0f, 0f));

        scene.Host.Step(6);
        // Six frames are 0.1 seconds, so the turn is 12 degrees at 120 and 36 at 360, both short
        // of the 90 degrees needed to face +X.
        Assert.Equal(angularSpeed * 0.1f, MathUtil.Angle(Quaternion.Identity, agent.Transform.Rotation), 1);

        // Even at 120 degrees a second, 1.1 seconds allow 132 degrees, so the turn is complete,
        // while the destination 8 units away has not been reached.
        scene.Host.RunFor(1f);
        Assert.True(Vector3.Distance(Vector3.UnitX, agent.Transform.Forward) < 1e-3f, $"forward {agent.Transform.Forward}");
    }

    [Fact]
    public void Destination_off_the_mesh_is_the_nearest_walkable_point_and_warp_places_the_agent_on_the_mesh()
    {
        using var scene = new NavScene(wall: true);
        var agent = NavScene.Agent(new Vector3(-5f, 0f, -5f));

        agent.Destination = new Vector3(14f, 0f, -5f);
        // The getter returns the point moved to the arena's edge, not the 14 that was assigned,
        // and the path to that point still counts as complete.
        Assert.Equal(10f, agent.Destination.X, 2);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);

        Assert.True(agent.Warp(new Vector3(0f, 3f, 0.2f))); // on top of the wall
        Assert.False(agent.HasPath);
        // The wall's face at z = 0.5 plus a margin of 0.5 gives z = 1. Starting from z = 0.2, that
        // side is 0.8 away and the other 1.2.
        Assert.Equal(new Vector3(0f, 0f, 1f), agent.Transform.Position, new ApproxVector(1e-3f));
    }

    [Fact]
    public void Templates_never_enrol_and_copies_do_until_destroyed()
    {
        using var scene = new NavScene();
        var template = GameObject.CreateTemplate("enemy");
        var templateAgent = template.AddComponent<NavMeshAgent>();
        templateAgent.Speed = 5f;
        templateAgent.StoppingDistance = 0.5f;
        Assert.Equal(0, scene.World.Navigation.AgentCount);
        Assert.False(templateAgent.SetDestination(Vector3.One));

        var copy = EngineObject.Instantiate(template, new Vector3(-6f, 0f, 0f), Quaternion.Identity).GetComponent<NavMeshAgent>();
        Assert.Equal(1, scene.World.Navigation.AgentCount);
        Assert.Equal(5f, copy.Speed);
        Assert.Equal(0.5f, copy.StoppingDistance);
        Assert.True(copy.SetDestination(new Vector3(6f, 0f, 0f)));
        // The distance runs to the destination itself; the stopping distance of 0.5 is not taken
        // off.
        Assert.Equal(12f, copy.RemainingDistance, 3);

        EngineObject.Destroy(copy.GameObject);
        // The count is read after a frame has run, so the test does not require Destroy to take
        // effect at once.
        scene.Host.Step();
        Assert.Equal(0, scene.World.Navigation.AgentCount);
    }

    /// <summary>
    /// Builds a whole new scene with the same seed on each call, so no state passes from one run to
    /// the next. The four agents differ in start, speed and radius, and the trace holds 300 × 4
    /// positions, grouped by frame.
    /// </summary>
    private static List<Vector3> Replay()
    {
        using var scene = new NavScene(wall: true, seed: 7);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 4; i++)
        {
            var a = NavScene.Agent(new Vector3(-8f + 5f * i, 0f, -7f), speed: 2f + i);
            var chaser = a.GameObject.AddComponent<Chaser>();
            chaser.Agent = a;
            chaser.Radius = 3f + i * 2f;
            agents.Add(a);
        }
        var trace = new List<Vector3>();
        for (int frame = 0; frame < 300; frame++)
        {
            scene.Host.Step();
            foreach (var a in agents) trace.Add(a.Transform.Position);
        }
        return trace;
    }

    [Fact]
    public void A_headless_run_replays_exactly()
    {
        var first = Replay();
        var second = Replay();
        Assert.Equal(first, second);
        Assert.True(NavScene.PathLength(first) > 10f); // they did walk
    }

    [Fact]
    public void Chasing_allocates_nothing_per_frame()
    {
        // Each try is a chase of its own from the same start, so each measures the same frames.
        long allocated = SteadyAllocation.LeastOfFresh(() =>
        {
            using var scene = new NavScene(wall: true);
            for (int i = 0; i < 6; i++)
            {
                var a = NavScene.Agent(new Vector3(-8f + 3f * i, 0f, -7f), speed: 3f);
                a.GameObject.AddComponent<Chaser>().Agent = a;
            }
            // Two seconds of chasing come before the measurement, because buffers that are still
            // growing would be counted as allocations.
            scene.Host.Step(120); // buffers grow to their working size

            return SteadyAllocation.Measure(() => scene.Host.Step(240));
        });

        Assert.Equal(0, allocated);
    }
}

/// <summary>
/// Compares vectors within a distance, the limit included. The hash is one constant because two
/// vectors that count as equal must share a hash, and rounding their coordinates could separate
/// close neighbours.
/// </summary>
internal sealed class ApproxVector : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;
    public ApproxVector(float tolerance) => _tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
