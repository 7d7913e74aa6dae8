/*
 * Steps a headless world in fixed quarter-second frames and checks how particle systems emit, age,
 * pause, detach, copy and leave the world. A typical test creates the host first, because objects
 * made afterwards join its world without being handed it. It then takes a quiet system from
 * MakeSystem, switches on the modules it needs, calls Play and steps, so expected counts follow
 * from frames times step length. The two allocation tests compare bytes allocated by a busy world
 * with those of an idle one.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// A quarter is exact in binary, so four steps add up to exactly one second and bursts or cycle
    /// ends on a step boundary do not drift.
    /// </summary>
    private const float Step = 0.25f;

    /// <summary>
    /// Gives a system that does nothing until the test says so: no rate, no play on awake,
    /// particles that stay where they are born and a lifetime of 100 seconds, longer than these
    /// tests run. A test about ageing or movement must override those values, or nothing will die
    /// or move.
    /// </summary>
    private static ParticleSystem MakeSystem(string name = "vfx", Transform parent = null)
    {
        var go = new GameObject(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartLifetime = 100f;
        ps.Main.StartSpeed = 0f;
        ps.Emission.RateOverTime = 0f;
        return ps;
    }

    /// <summary>
    /// Lifetimes of 100 s mean that nothing dies here, so the live count equals the number emitted.
    /// With the looping burst, eight frames cover two one-second cycles, and bursts at 0 s and 1 s
    /// give 10; the one due at 2 s belongs to the ninth frame. Without looping, twelve frames cover
    /// 3 s, but only the first second emits, 4 x 1 = 4. In the last case the burst of 20 is cut to
    /// 6 and the rate adds nothing to a full system.
    /// </summary>
    [Theory]
    [InlineData(10f, "", true, 1f, 4, 1000, 10)]        // rate over one second
    [InlineData(0f, "0:5 0.5:3", false, 1f, 4, 1000, 8)] // both bursts of the one cycle
    [InlineData(0f, "0:5", true, 1f, 8, 1000, 10)]       // a looping burst fires again every cycle
    [InlineData(4f, "", false, 1f, 12, 1000, 4)]         // emission ends with a cycle that does not loop
    [InlineData(100f, "0:20", true, 5f, 4, 6, 6)]        // never more than the maximum
    public void Emission_counts_follow_rate_bursts_and_cycle(float rate, string bursts, bool looping, float duration, int frames, int max, int expected)
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var ps = MakeSystem();
        ps.Emission.RateOverTime = rate;
        foreach (var b in bursts.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = b.Split(':');
            // Each entry is time:count, so "0:5 0.5:3" becomes 5 particles at 0 s and 3 at 0.5 s.
            // The invariant culture keeps "0.5" readable on machines that write decimals with a
            // comma.
            ps.Emission.Bursts.Add(new ParticleBurst(float.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1])));
        }
        ps.Main.Looping = looping;
        ps.Main.Duration = duration;
        ps.MaxParticles = max;
        ps.Play();
        host.Step(frames);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Particles_die_when_their_lifetime_is_up_and_a_one_shot_system_then_stops()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var ps = MakeSystem();
        ps.Main.StartLifetime = 1f;
        ps.Main.Looping = false;
        ps.Main.Duration = 0.1f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 5));
        ps.Play();
        host.Step(4); // born in the first frame, three quarters of a second old now
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // The step that emits a particle does not age it, so four steps take only three quarters
        // of a second off the lifetime of 1.
        Assert.Equal(0.25f, ps.LiveParticles[0].RemainingLifetime, 1e-5f);
        // The fifth step uses up the last quarter second. The 0.1 s cycle ended long before, so
        // the death of the last particle is what ends playback, without a call to Stop.
        host.Step();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive());
    }

    /// <summary>
    /// Eight particles exist after one second at rate 8. Clear empties the system but leaves it
    /// emitting, so two more frames give 8 x 0.5 = 4. A plain Stop ends emission and keeps the 8
    /// already alive, which is why IsAlive stays true while IsPlaying is false. Stopping with clear
    /// leaves neither particles nor emission.
    /// </summary>
    [Theory]
    [InlineData("clear", 0, true, 4)]
    [InlineData("stop", 8, false, 8)]
    [InlineData("stop and clear", 0, false, 0)]
    public void Clear_and_stop(string action, int countAfter, bool stillPlaying, int countTwoFramesLater)
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var ps = MakeSystem();
        ps.Emission.RateOverTime = 8f;
        ps.Play();
        host.Step(4);
        Assert.Equal(8, ps.ParticleCount);

        switch (action)
        {
            case "clear": ps.Clear(); break;
            case "stop": ps.Stop(); break;
            default: ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear); break;
        }
        Assert.Equal(countAfter, ps.ParticleCount);
        Assert.Equal(stillPlaying, ps.IsPlaying);
        Assert.Equal(countAfter > 0 || stillPlaying, ps.IsAlive());
        host.Step(2);
        Assert.Equal(countTwoFramesLater, ps.ParticleCount);
    }

    [Fact]
    public void Stands_still_while_game_time_does_and_resumes_after_a_pause()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var ps = MakeSystem();
        ps.Emission.RateOverTime = 4f;
        ps.Main.StartLifetime = 2f;
        ps.Play();
        host.Step(2);
        host.World.Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(2, ps.ParticleCount);
        // Only the second of the two steps aged the first particle, 2 - 0.25 = 1.75; the ten
        // frames at time scale zero took nothing off.
        Assert.Equal(1.75f, ps.LiveParticles[0].RemainingLifetime, 1e-5f);

        host.World.Time.TimeScale = 1f;
        // Time runs again here, so the count can stay at 2 only because of the pause itself.
        ps.Pause();
        host.Step(3);
        Assert.Equal(2, ps.ParticleCount);
        ps.Play();
        Assert.Equal(0.5f, ps.PlaybackTime, 1e-5f); // a paused system resumes where it was
        host.Step(2);
        Assert.Equal(4, ps.ParticleCount);
    }

    /// <summary>
    /// Runs in both spaces because particle positions are stored differently in each, yet must come
    /// out at the same world point once taken through ParticleToWorld.
    /// </summary>
    [Theory]
    [InlineData(ParticleSimulationSpace.World)]
    [InlineData(ParticleSimulationSpace.Local)]
    public void Detached_system_keeps_its_world_place_and_its_particles(ParticleSimulationSpace space)
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var character = new GameObject("character");
        character.Transform.Position = new Vector3(5f, 0f, 0f);
        var ps = MakeSystem("death vfx", character.Transform);
        ps.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        // With no shape and no start speed, particles are born at the system's own position and
        // stay there, which allows an exact comparison later.
        ps.Shape.Enabled = false;
        ps.Main.SimulationSpace = space;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 3));
        ps.Play();
        host.Step();

        // Detaching must come before the parent moves and is switched off; a system still below
        // the character would be carried away and cleared with it. Its world position is (5,0,0) +
        // (1,2,3) = (6,2,3), and that has to survive the detachment.
        ps.Transform.DetachFromParent();
        character.Transform.Position = new Vector3(-20f, 0f, 0f);
        character.SetActive(false);
        host.Step(2);

        Assert.Equal(new Vector3(6f, 2f, 3f), ps.Transform.Position);
        Assert.Null(ps.Transform.Parent);
        Assert.Equal(3, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        var worldPosition = Vector3.Transform(ps.LiveParticles[0].Position, ps.ParticleToWorld);
        Assert.Equal(new Vector3(6f, 2f, 3f), worldPosition);
    }

    [Fact]
    public void World_space_particles_stay_behind_and_local_ones_follow_the_system()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var inWorld = MakeSystem("world");
        var inLocal = MakeSystem("local");
        // Only one system sets its space; the other relies on local being the default.
        inWorld.Main.SimulationSpace = ParticleSimulationSpace.World;
        foreach (var ps in new[] { inWorld, inLocal })
        {
            ps.Shape.Enabled = false;
            ps.Emission.Bursts.Add(new ParticleBurst(0f, 1));
            ps.Play();
        }
        host.Step();
        // The systems move after their particles are born, so the next step shows whether the
        // particles were carried along.
        inWorld.Transform.Position = new Vector3(0f, 0f, 10f);
        inLocal.Transform.Position = new Vector3(0f, 0f, 10f);
        host.Step();
        Assert.Equal(Vector3.Zero, Vector3.Transform(inWorld.LiveParticles[0].Position, inWorld.ParticleToWorld));
        Assert.Equal(new Vector3(0f, 0f, 10f), Vector3.Transform(inLocal.LiveParticles[0].Position, inLocal.ParticleToWorld));
    }

    [Fact]
    public void Rewritten_particles_round_trip_and_those_given_no_life_die_at_the_next_step()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var ps = MakeSystem();
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape.Type = ParticleShapeType.Box;
        // The box has width along X only, which spreads the particles to both sides of zero; the
        // sign of X then decides which are killed. With no start speed, X is still the same after
        // the step.
        ps.Shape.BoxSize = new Vector3(10f, 0f, 0f);
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 40));
        ps.Play();
        host.Step();

        var buffer = new Particle[ps.MaxParticles];
        int n = ps.GetParticles(buffer);
        Assert.Equal(40, n);
        int near = 0;
        for (int i = 0; i < n; i++)
        {
            buffer[i].StartColor = Color.Red;
            if (buffer[i].Position.X < 0f)
            {
                buffer[i].RemainingLifetime = 0f;
                near++;
            }
        }
        // Guards the test against an empty case: at least one particle must be marked to die and
        // at least one must survive.
        Assert.InRange(near, 1, 39);
        ps.SetParticles(buffer, n);

        var again = new Particle[n];
        ps.GetParticles(again);
        // Zero lifetime does not remove a particle when it is written back, only at the next step,
        // so all 40 are still read back here. The buffer has room for MaxParticles, hence the cut
        // to n.
        Assert.Equal(buffer.Take(n), again);

        host.Step();
        Assert.Equal(n - near, ps.ParticleCount);
        foreach (var p in ps.LiveParticles.ToArray())
        {
            Assert.True(p.Position.X >= 0f);
            Assert.Equal(Color.Red, p.Color);
        }
    }

    /// <summary>
    /// Switches both modules on without giving them curves, so this pins their defaults. Three
    /// steps age the particle by two, half of its one second: size 2 x 0.5 = 1, and alpha falls
    /// from 1 to 0.5 while red, green and blue stay.
    /// </summary>
    [Fact]
    public void Size_and_colour_follow_their_lifetime_settings()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var ps = MakeSystem();
        ps.Main.StartLifetime = 1f;
        ps.Main.StartSize = 2f;
        ps.Main.StartColor = new Color(1f, 0.5f, 0f);
        ps.SizeOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Enabled = true;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 1));
        ps.Play();
        host.Step(3); // half its life gone
        var p = ps.LiveParticles[0];
        Assert.Equal(1f, p.Size, 1e-5f);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), p.Color);
    }

    /// <summary>
    /// The system is added directly rather than through MakeSystem, because the copy has to play by
    /// the default PlayOnAwake. Play on the template has no effect, and the template is not
    /// registered with the world, so stepping cannot reach it.
    /// </summary>
    [Fact]
    public void A_template_never_plays_and_its_copy_plays_on_awake_with_the_templates_settings()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var template = GameObject.CreateTemplate("hit vfx");
        var ps = template.AddComponent<ParticleSystem>();
        ps.Emission.RateOverTime = 8f;
        ps.Main.StartColor = Color.Green;
        ps.Play();
        host.Step(4);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        Assert.DoesNotContain(ps, host.World.Particles.Systems);

        var copy = EngineObject.Instantiate(ps, Vector3.Zero, Quaternion.Identity);
        host.Step(4);
        Assert.True(copy.IsPlaying);
        Assert.Equal(8, copy.ParticleCount);
        Assert.Equal(Color.Green, copy.LiveParticles[0].StartColor);
        Assert.Contains(copy, host.World.Particles.Systems);
        // The copy needs modules of its own, or tuning one instance would change the template and
        // its other copies.
        Assert.NotSame(ps.Emission, copy.Emission);
    }

    [Fact]
    public void Switching_the_object_off_clears_it_and_switching_it_on_plays_it_again_on_awake()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var ps = MakeSystem();
        // Set after the component was added but before the first step, which is early enough for
        // the system to start by itself.
        ps.Main.PlayOnAwake = true;
        ps.Emission.RateOverTime = 4f;
        host.Step(4);
        Assert.Equal(4, ps.ParticleCount);
        ps.GameObject.SetActive(false);
        // The frame spent switched off matters: a system switched off and on again within one
        // frame does not replay on awake.
        host.Step();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.Play(); // ignored while the object is off
        Assert.False(ps.IsPlaying);
        ps.GameObject.SetActive(true);
        // Playback starts afresh, so two steps at rate 4 give 2 particles, not 2 on top of the
        // earlier 4.
        host.Step(2);
        Assert.True(ps.IsPlaying);
        Assert.Equal(2, ps.ParticleCount);
    }

    [Fact]
    public void Destroyed_systems_leave_the_registry()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var ps = MakeSystem();
        Assert.Contains(ps, host.World.Particles.Systems);
        EngineObject.Destroy(ps.GameObject);
        // The registry is checked after a step, by which time the destruction has taken effect.
        host.Step();
        Assert.Empty(host.World.Particles.Systems);
    }

    /// <summary>
    /// Compares with an idle world rather than with zero, so whatever the host itself allocates per
    /// frame cancels out. Both worlds use the same seed and step.
    /// </summary>
    [Fact]
    public void Running_particle_systems_allocate_nothing_per_frame()
    {
        static long Measure(HeadlessHost host)
        {
            host.Step(40); // the particle buffers grow to their steady size
            return SteadyAllocation.Least(() => host.Step(20));
        }

        long baseline;
        using (var idle = new HeadlessHost(new World(seed: 1), Step))
        {
            // Touches the registry so that the idle world has one as well and the two measurements
            // differ only by the running systems.
            _ = idle.World.Particles;
            baseline = Measure(idle);
        }
        using var busy = new HeadlessHost(new World(seed: 1), Step);
        busy.World.Particles.CollisionSource = new Floor();
        for (int i = 0; i < 10; i++)
        {
            var ps = MakeSystem();
            // At 40 a second and 2 s of life each system levels off near 80 particles, well within
            // the 40 warm-up frames, which cover 10 s.
            ps.Main.StartLifetime = 2f;
            ps.Main.StartSpeed = 3f;
            ps.Main.GravityModifier = 1f;
            ps.Emission.RateOverTime = 40f;
            ps.ColorOverLifetime.Enabled = true;
            ps.Collision.Enabled = true;
            ps.Play();
        }
        Assert.Equal(baseline, Measure(busy));
    }

    /// <summary>
    /// Covers buffers that reach their full size long after warm-up. Building the pool and its
    /// first flash may allocate; the 20 measured frames may take no more than the same frames of an
    /// idle world.
    /// </summary>
    [Theory]
    [InlineData(false)] // pooled effects, tried once when made, played for real well after
    [InlineData(true)]  // a script handing back more particles each frame from its own buffer
    public void Systems_that_first_fill_up_late_take_no_memory_then(bool rewritten)
    {
        static void Run(HeadlessHost host, Action<int> perFrame)
        {
            for (int i = 0; i < 20; i++)
            {
                perFrame?.Invoke(i);
                host.Step();
            }
        }

        long baseline;
        using (var idle = new HeadlessHost(new World(seed: 1), Step))
        {
            _ = idle.World.Particles;
            idle.Step(5);
            baseline = SteadyAllocation.Least(() => Run(idle, null));
        }
        // The late fill happens once in a pool's life: each try is an arena and a pool of its own.
        long spent = SteadyAllocation.LeastOfFresh(() =>
        {
            using var busy = new HeadlessHost(new World(seed: 1), Step);
            var pool = new List<ParticleSystem>();
            for (int i = 0; i < 20; i++)
            {
                var ps = MakeSystem();
                // A looping burst outlived by its particles: several cycles' bursts are alive at once.
                ps.Main.StartLifetime = new FloatRange(2.5f, 3f);
                ps.Main.Duration = 0.5f;
                ps.Emission.RateOverTime = rewritten ? 0f : 10f;
                ps.Emission.Bursts.Add(new ParticleBurst(0f, rewritten ? 0 : 20));
                pool.Add(ps);
            }
            // Filled before measuring, with lifetimes of 10 s, so the script's particles outlast
            // the 20 measured frames, which cover 5 s.
            var buffer = new Particle[pool[0].MaxParticles];
            for (int i = 0; i < buffer.Length; i++) buffer[i] = new Particle { StartLifetime = 10f, RemainingLifetime = 10f, StartSize = 1f };
            // The pool is made while the arena fills: each effect flashes once, the script hands back its first.
            foreach (var ps in pool) ps.Play();
            busy.Step();
            foreach (var ps in pool) ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            if (rewritten) pool[0].SetParticles(buffer, 40);
            busy.Step(5);

            Action<int> perFrame = frame =>
            {
                // The script's count starts at 41, just past the 40 of the warm-up, and grows to
                // 41 + 19 x 40 = 801, so the system has to hold more each frame. In the other case
                // a different pooled effect starts each frame, and the early ones run long enough
                // for several bursts to overlap.
                if (rewritten) pool[0].SetParticles(buffer, 41 + frame * 40);
                else pool[frame].Play();
            };
            // Only the 20 frames are measured; the pool, the buffer and the perFrame delegate
            // already exist by now.
            long bytes = SteadyAllocation.Measure(() => Run(busy, perFrame));
            // Proves that the late fill really happened, since a pool that stayed empty would also
            // allocate nothing.
            Assert.True(rewritten ? pool[0].ParticleCount > 700 : pool[19].ParticleCount > 0);
            return bytes;
        });
        Assert.Equal(baseline, spent);
    }
}
