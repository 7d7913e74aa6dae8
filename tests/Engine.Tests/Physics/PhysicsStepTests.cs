/*
 * Runs small headless scenes and checks how the physics step follows scaled time, shares out
 * kinematic moves, hands bodies over between code and physics, spares memory and repeats itself.
 * Each test creates its host before its objects, as the scene helpers are given no host to build
 * into. The host then carries the scene forward frame by frame, except in the allocation test,
 * which calls the physics step directly. Results are read from body poses, step counts and trigger
 * callbacks, mostly compared exactly rather than within a tolerance.
 */
using System.Numerics;
using Engine;
using TestSupport;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public class PhysicsStepTests
{
    [Fact]
    public void At_time_scale_zero_nothing_moves_and_the_step_resumes_afterwards()
    {
        using var host = new HeadlessHost();
        var falling = Body(Shape<SphereCollider>("falling", new Vector3(0f, 5f, 0f)));
        var shot = Body(Shape<SphereCollider>("shot", new Vector3(3f, 1f, 0f)), gravity: false);
        shot.Velocity = new Vector3(10f, 0f, 0f);
        host.Step(10);
        var before = (falling.Position, shot.Position);
        long steps = host.World.Physics.StepCount;

        // Thirty frames still run here, but no scaled time passes in them; comparing positions
        // exactly catches even a slight drift.
        host.World.Time.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(before, (falling.Position, shot.Position));
        Assert.Equal(steps, host.World.Physics.StepCount);

        host.World.Time.TimeScale = 0.5f;
        host.Step(2); // two half frames make one step
        Assert.Equal(steps + 1, host.World.Physics.StepCount);
        Assert.True(falling.Position.Y < before.Item1.Y);
        // The shot kept its speed of 10 through the pause, so one step of 1/60 carries it about
        // 0.167 on. A full step in each of the two frames would take it twice as far.
        Assert.Equal(before.Item2.X + 10f / 60f, shot.Position.X, 4);
    }

    /// <summary>
    /// Each frame lasts three steps of 1/60, so three frames make the nine steps counted. The car's
    /// move of 2.1 is shared out as 0.7 a step.
    /// </summary>
    [Fact]
    public void A_frame_longer_than_a_step_runs_several_steps_sharing_out_the_kinematic_moves()
    {
        using var host = new HeadlessHost(fixedStep: 3f / 60f);
        var car = Shape<BoxCollider>("car", new Vector3(-3f, 0f, 0f), trigger: true);
        Body(car, kinematic: true);
        var log = Log(car);
        Log(Shape<SphereCollider>("target", Vector3.Zero));
        host.Step();

        car.Transform.Position = new Vector3(-0.9f, 0f, 0f); // steps place it at -2.3, -1.6, -0.9: only the last touches
        host.Step(2);

        Assert.Equal(9, host.World.Physics.StepCount);
        // Callbacks come once a step, but the log stamps them with the frame: the last step of
        // frame 2 gives the enter, and the three steps of frame 3 give a stay each while the car
        // stands still.
        Assert.Equal(new[] { "enter target 2", "stay target 3", "stay target 3", "stay target 3" }, log.Entries);
    }

    // A row of crates, every other one kinematic and walked along by code, the rest falling; then each is
    // handed the other way, the falling ones lifted back to the height they started from. The physics writes
    // only the falling crates' poses: the kinematic ones stand exactly where their transforms put them, and
    // each crate handed to physics falls from there step for step as the first falling ones fell.
    [Fact]
    public void Crates_handed_between_physics_and_their_transforms_are_moved_by_physics_only_while_simulated()
    {
        using var host = new HeadlessHost();
        var crates = new Rigidbody[6];
        // Three units apart and with no ground below, the crates never meet, so their falls can be
        // compared bit for bit.
        for (int i = 0; i < crates.Length; i++)
            crates[i] = Body(Shape<BoxCollider>($"crate{i}", new Vector3(3f * i, 10f, 0f)), kinematic: i % 2 == 1);
        // Crate 0's height after each frame, the measure for the other falling crates now and for
        // the odd ones after the hand-over.
        var firstFall = new float[10];
        for (int frame = 0; frame < 10; frame++)
        {
            // The kinematic ones are walked along by code, as an agent walks an enemy.
            var walked = new Vector3(0f, 10f, 0.37f * (frame + 1));
            for (int i = 1; i < crates.Length; i += 2) crates[i].Position = walked + new Vector3(3f * i, 0f, 0f);
            host.Step();
            firstFall[frame] = crates[0].Position.Y;
            for (int i = 2; i < crates.Length; i += 2) Assert.Equal(firstFall[frame], crates[i].Position.Y);
            for (int i = 1; i < crates.Length; i += 2) Assert.Equal(walked + new Vector3(3f * i, 0f, 0f), crates[i].Position);
        }
        // Without this, crates that never fell at all would pass the equality checks above.
        Assert.True(firstFall[^1] < 9.9f, $"the falling crates stand at {firstFall[^1]}");

        for (int i = 0; i < crates.Length; i++)
        {
            // The odd crates need no lifting: code held them at height 10 all along, which is
            // where crate 0 began its fall.
            crates[i].IsKinematic = i % 2 == 0;
            if (i % 2 == 0) crates[i].Position = new Vector3(3f * i, 10f, 0f);
        }
        for (int frame = 0; frame < 10; frame++)
        {
            var walked = new Vector3(0f, 10f, -0.37f * (frame + 1));
            for (int i = 0; i < crates.Length; i += 2) crates[i].Position = walked + new Vector3(3f * i, 0f, 0f);
            host.Step();
            for (int i = 0; i < crates.Length; i += 2) Assert.Equal(walked + new Vector3(3f * i, 0f, 0f), crates[i].Position);
            for (int i = 1; i < crates.Length; i += 2)
                Assert.True(crates[i].Position.Y == firstFall[frame], $"frame {frame}: crate {i} stands at {crates[i].Position.Y}, the first fall at {firstFall[frame]}");
        }
        host.VerifyFailures();
    }

    [Fact]
    public void The_step_allocates_nothing_once_running()
    {
        // Each try is a scene of its own, so each counts its stays from the same start.
        long allocated = SteadyAllocation.LeastOfFresh(() =>
        {
            using var host = new HeadlessHost();
            Ground();
            for (int i = 0; i < 4; i++) Body(Shape<BoxCollider>($"crate{i}", new Vector3(1.5f * i, 2f, 0f)));
            var shot = Body(Shape<SphereCollider>("shot", new Vector3(-5f, 1f, 0f), trigger: true), gravity: false);
            var car = Shape<BoxCollider>("car", new Vector3(0f, 1f, 3f), trigger: true);
            Body(car, kinematic: true);
            Body(Shape<CapsuleCollider>("enemy", new Vector3(0f, 1.5f, 3f)), kinematic: true);
            var stays = car.GameObject.AddComponent<StayCounter>();
            var physics = host.World.Physics;
            // Warm-up: whatever is allocated on first use or while buffers grow is spent here,
            // before measuring starts.
            for (int f = 0; f < 120; f++) physics.Step(PhysicsWorld.FixedTimeStep);

            long spent = SteadyAllocation.Measure(() =>
            {
                for (int f = 0; f < 120; f++)
                {
                    // Swings at most 0.3 either way, too little to leave the enemy, so the contact
                    // never ends and a stay is delivered in every measured step.
                    car.Transform.Position = new Vector3(MathF.Sin(f * 0.05f) * 0.3f, 1f, 3f);
                    shot.Velocity = new Vector3(MathF.Sin(f * 0.1f), 0f, 0f);
                    physics.Step(PhysicsWorld.FixedTimeStep);
                }
            });

            // 120 warm-up and 120 measured steps make 240; the first brings the enter, the other
            // 239 a stay each.
            Assert.Equal(239, stays.Count); // the contact with the enemy went on all along, after its enter
            return spent;
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_headless_run_replays_exactly()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        // Six bodies with different names give six distinct lines even if nothing moves, so only
        // more than that shows a change between snapshots.
        Assert.True(first.Distinct().Count() > 8); // the scene did move

        static List<string> Run()
        {
            using var host = new HeadlessHost(new World(seed: 7));
            Ground();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 6; i++)
            {
                Collider c = (i % 3) switch
                {
                    0 => Shape<BoxCollider>($"box{i}", new Vector3(0.3f * i, 1f + 0.8f * i, 0.1f * i)),
                    1 => Shape<SphereCollider>($"ball{i}", new Vector3(0.3f * i, 1f + 0.8f * i, -0.1f * i)),
                    _ => Shape<CapsuleCollider>($"limb{i}", new Vector3(-0.3f * i, 1f + 0.8f * i, 0f)),
                };
                c.Transform.Rotation = MathUtil.Euler(new Vector3(13f * i, 29f * i, 7f * i));
                bodies.Add(Body(c, mass: 1f + i));
            }
            var pusher = Shape<BoxCollider>("pusher", new Vector3(-4f, 0.5f, 0f));
            Body(pusher, kinematic: true);
            var journal = new List<string>();
            for (int frame = 0; frame < 180; frame++)
            {
                // 0.03 a frame over 180 frames takes the pusher from x = -4 to 1.4, in among the
                // bodies.
                pusher.Transform.Position += new Vector3(0.03f, 0f, 0f);
                if (frame == 40)
                    foreach (var rb in bodies) rb.AddExplosionForce(8f, new Vector3(0f, 0f, 0f), 6f, 0.5f, ForceMode.Impulse);
                host.Step();
                // Snapshots fall on frames 29, 59 and so on to 179: six of them, 36 lines in all.
                // The R format keeps floats that differ in their last bit from printing alike.
                if (frame % 30 == 29)
                    foreach (var rb in bodies) journal.Add($"{rb.Name} {rb.Position.X:R} {rb.Position.Y:R} {rb.Position.Z:R} {rb.Rotation.W:R} {rb.IsSleeping}");
            }
            return journal;
        }
    }
}

/// <summary>
/// Only counts, because TriggerLog builds a string for each callback, which would show up in the
/// allocation being measured.
/// </summary>
internal sealed class StayCounter : GameBehaviour
{
    public int Count;
    protected internal override void OnTriggerStay(Collider other) => Count++;
}
