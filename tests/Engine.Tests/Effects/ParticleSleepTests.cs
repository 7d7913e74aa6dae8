using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Tests.Core;

namespace Engine.Tests.Effects;

/// <summary>
/// Systems with nothing to do are not stepped, so a scene full of pooled, spent effects costs the particle
/// step nothing; everything that gives a system work must wake it, and woken systems still step in the
/// order they joined the world.
/// </summary>
public class ParticleSleepTests
{
    private const float Step = 0.25f;

    public enum Wake { Play, Emit, SetParticles, SwitchObjectOn, SwitchParentOn, MoveUnderActiveParent, OffForAFrameThenOn }

    // Two particles of half a second, born where the system stands and flying along +Z.
    private static ParticleSystem Burst(bool playOnAwake, Transform parent = null)
    {
        var ps = new GameObject("vfx", parent).AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = playOnAwake;
        ps.Main.Looping = false;
        ps.Main.Duration = 0.1f;
        ps.Main.StartLifetime = 0.5f;
        ps.Main.StartSpeed = 1f;
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape.Enabled = false;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 2));
        return ps;
    }

    [Theory]
    [InlineData(Wake.Play)]
    [InlineData(Wake.Emit)]
    [InlineData(Wake.SetParticles)]
    [InlineData(Wake.SwitchObjectOn)]         // plays on awake
    [InlineData(Wake.SwitchParentOn)]         // its own object never changed
    [InlineData(Wake.MoveUnderActiveParent)]  // from under a parent that is off
    [InlineData(Wake.OffForAFrameThenOn)]     // a spent one-shot that plays on awake plays again
    public void A_system_with_nothing_to_do_sleeps_until_something_gives_it_work(Wake how)
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var registry = host.World.Particles;
        var off = new GameObject("off");
        var on = new GameObject("on");
        off.SetActive(false);
        bool playOnAwake = how is Wake.SwitchObjectOn or Wake.SwitchParentOn or Wake.MoveUnderActiveParent or Wake.OffForAFrameThenOn;
        var parent = how is Wake.SwitchParentOn or Wake.MoveUnderActiveParent ? off.Transform : null;
        var ps = Burst(playOnAwake, parent);
        if (how == Wake.SwitchObjectOn) ps.GameObject.SetActive(false);
        // Many more that never play: they must not keep the step busy either.
        for (int i = 0; i < 50; i++) Burst(playOnAwake: false);
        host.Step(4); // the one that plays on awake by itself is spent by now
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0, registry.AwakeCount);

        switch (how)
        {
            case Wake.Play: ps.Play(); break;
            case Wake.Emit: ps.Emit(2); break;
            case Wake.SetParticles:
                var given = new Particle { Velocity = Vector3.UnitZ, StartLifetime = 0.5f, RemainingLifetime = 0.5f };
                ps.SetParticles(new[] { given, given }, 2);
                break;
            case Wake.SwitchObjectOn: ps.GameObject.SetActive(true); break;
            case Wake.SwitchParentOn: off.SetActive(true); break;
            case Wake.MoveUnderActiveParent: ps.Transform.SetParent(on.Transform); break;
            case Wake.OffForAFrameThenOn:
                ps.GameObject.SetActive(false);
                host.Step();
                ps.GameObject.SetActive(true);
                break;
        }
        host.Step();
        Assert.Equal(2, ps.ParticleCount);
        Assert.Equal(1, registry.AwakeCount);
        // Given at once, they have moved with the step; emitted by it, they are where they were born.
        float moved = how is Wake.Emit or Wake.SetParticles ? Step : 0f;
        Assert.Equal(moved, ps.LiveParticles[0].Position.Z - ps.Transform.Position.Z, 1e-5f);
        host.Step(3);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
        Assert.Equal(0, registry.AwakeCount);
    }

    [Fact]
    public void A_sleeping_system_switched_off_and_on_within_one_frame_does_not_play_again()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var ps = Burst(playOnAwake: true);
        host.Step(4);
        Assert.True(ps.IsStopped);
        ps.GameObject.SetActive(false);
        ps.GameObject.SetActive(true);
        host.Step();
        Assert.True(ps.IsStopped);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Woken_systems_step_in_the_order_they_joined_whatever_order_they_woke_in()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var log = TouchLog(host);
        var first = Colliding("first");
        var second = Colliding("second");
        var third = Colliding("third");
        host.Step();
        third.Emit(1);
        host.Step(); // only the third is awake
        second.Emit(1);
        first.Emit(1);
        host.Step();
        Assert.Equal(new[] { "third@2", "first@3", "second@3", "third@3" }, log.Hits);
    }

    [Fact]
    public void An_effect_made_early_and_first_played_in_a_fight_allocates_nothing_and_draws_by_its_turn_to_emit()
    {
        FirstSpray(made: 2, out _); // the step's code warm
        // Alone, the effect is the first to emit; in the crowd, made last but played a frame before the
        // rest, it is the first to emit too, and draws the same particles.
        var alone = FirstSpray(made: 1, out _);
        var crowd = FirstSpray(made: 12, out long allocated);
        Assert.Equal(0, allocated);
        Assert.Equal(alone, crowd);
    }

    /// <summary>Makes spraying effects, lets them stand some frames, then plays the last one made and, a frame later, the rest; gives where the last one's particles are.</summary>
    private static Vector3[] FirstSpray(int made, out long allocated)
    {
        using var host = new HeadlessHost(new World(seed: 1), Step);
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < made; i++)
        {
            var ps = Burst(playOnAwake: false);
            ps.Shape.Enabled = true;
            ps.Shape.Type = ParticleShapeType.Sphere;
            ps.Shape.Radius = 1f;
            ps.Emission.Bursts[0] = new ParticleBurst(0f, 6);
            systems.Add(ps);
        }
        host.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        systems[^1].Play();
        host.Step();
        for (int i = 0; i < made - 1; i++) systems[i].Play();
        host.Step();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var particles = systems[^1].LiveParticles;
        var at = new Vector3[particles.Length];
        for (int i = 0; i < at.Length; i++) at[i] = particles[i].Position;
        return at;
    }

    [Fact]
    public void A_long_row_of_systems_woken_over_several_frames_steps_each_once_a_frame_in_the_order_they_joined()
    {
        // Longer than the step looks ahead, with the newly woken falling between the awake ones.
        using var host = new HeadlessHost(fixedStep: Step);
        var log = TouchLog(host);
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 12; i++) systems.Add(Colliding($"s{i}"));
        var late = new[] { 11, 7, 5, 2 };
        host.Step();
        for (int i = 0; i < systems.Count; i++)
            if (Array.IndexOf(late, i) < 0) systems[i].Emit(1);
        host.Step();
        foreach (int i in late) systems[i].Emit(1);
        host.Step();
        host.Step();

        var expected = new List<string>();
        for (int i = 0; i < systems.Count; i++)
            if (Array.IndexOf(late, i) < 0) expected.Add($"s{i}@2");
        for (int frame = 3; frame <= 4; frame++)
            for (int i = 0; i < systems.Count; i++) expected.Add($"s{i}@{frame}");
        Assert.Equal(expected, log.Hits);
    }

    [Fact]
    public void The_step_fetches_ahead_the_whole_of_each_system_object()
    {
        // A system grown past the bytes fetched ahead waits on its last fields at every step of a busy arena.
        // The least of a few makings: anything else the runtime makes meanwhile only adds.
        long size = long.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            RuntimeHelpers.GetUninitializedObject(typeof(ParticleSystem));
            size = Math.Min(size, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.InRange(size, 1, ParticleSystem.FetchedBytes);
    }

    // A target that every colliding particle touches, logging who touched it in which frame.
    private static CollisionLog TouchLog(HeadlessHost host)
    {
        var target = new GameObject("target");
        host.World.Particles.CollisionSource = new EverythingHits { Object = target };
        return target.AddComponent<CollisionLog>();
    }

    private static ParticleSystem Colliding(string name)
    {
        var ps = Burst(playOnAwake: false);
        ps.GameObject.Name = name;
        ps.Main.StartLifetime = 100f;
        ps.Collision.Enabled = true;
        ps.Collision.LifetimeLoss = 0f; // they rest on the target and touch it every step
        return ps;
    }

    [Fact]
    public void Systems_waking_and_falling_asleep_allocate_nothing_once_warm()
    {
        using var host = new HeadlessHost(new World(seed: 1), Step);
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 60; i++) systems.Add(Burst(playOnAwake: false));
        int frame = 0;
        void Run(int frames)
        {
            for (int f = 0; f < frames; f++, frame++)
            {
                // A few of them at a time, as hits play effects in a fight.
                for (int i = frame % 6; i < systems.Count; i += 6) systems[i].Play();
                host.Step();
            }
        }
        Run(40);
        Assert.Equal(0, TestSupport.SteadyAllocation.LeastOfTwo(() => Run(30)));
    }
}
