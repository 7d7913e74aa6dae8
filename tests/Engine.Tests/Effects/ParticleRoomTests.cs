using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.Effects;

/// <summary>Room for particles is made before an effect first plays, not while hundreds of effects play for the first time in a fight.</summary>
public class ParticleRoomTests
{
    private static ParticleSystem Effect(float rate, int burst, float lifetime, int max)
    {
        var ps = new GameObject("vfx").AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.Looping = rate > 0f;
        ps.Main.StartLifetime = lifetime;
        ps.Main.StartSpeed = 0f;
        ps.Emission.RateOverTime = rate;
        if (burst > 0) ps.Emission.Bursts.Add(new ParticleBurst(0f, burst));
        ps.MaxParticles = max;
        return ps;
    }

    [Theory]
    [InlineData(0f, 60, 0.7f, 1000, 60)]  // a burst: all of it at once
    [InlineData(30f, 0, 0.6f, 1000, 18)]  // a steady rate: as many as live at once
    [InlineData(100f, 20, 5f, 50, 50)]    // never room for more than the maximum
    public void An_effect_has_room_for_what_its_settings_keep_alive_from_its_first_step_and_never_grows_when_played(float rate, int burst, float lifetime, int max, int alive)
    {
        using var host = new HeadlessHost();
        var ps = Effect(rate, burst, lifetime, max);
        Assert.Equal(0, ps.Capacity);
        host.Step();
        int room = ps.Capacity;
        Assert.InRange(room, alive, Math.Max(16, 2 * alive));
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        host.RunFor(0.5f);

        Assert.True(ps.ParticleCount > 0, "the effect plays");
        Assert.Equal(room, ps.Capacity);
    }

    /// <summary>Every moving particle hits the next of a row of targets, so each particle of a step hits one of its own.</summary>
    private sealed class Row : IParticleCollisionSource
    {
        public readonly List<GameObject> Targets = new();
        private int _next;

        public bool Cast(Vector3 from, Vector3 to, float radius, int layerMask, out ParticleHit hit)
        {
            hit = new ParticleHit(Targets[_next++ % Targets.Count], to, Vector3.UnitY);
            return true;
        }
    }

    // Flames pouring onto a crowd: each step's hits, one per object per system, are recorded until they are
    // raised. Systems that report hits bring room for as many as they hold particles when they first step,
    // so a step in which more hit than in any before it makes nothing.
    [Fact]
    public void A_step_with_more_particle_hits_than_any_before_it_makes_nothing()
    {
        using var host = new HeadlessHost();
        var row = new Row();
        for (int i = 0; i < 400; i++) row.Targets.Add(new GameObject("enemy"));
        host.World.Particles.CollisionSource = row;
        var flames = new List<ParticleSystem>();
        for (int i = 0; i < 6; i++)
        {
            var ps = Effect(0f, 60, 5f, 60);
            ps.Main.StartSpeed = 1f;
            ps.Collision.Enabled = true;
            flames.Add(ps);
        }
        host.Step();
        flames[0].Play();
        host.Step(3);

        // Then all six at once, with five times the hits of the one before.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < flames.Count; i++) flames[i].Play();
        host.Step(3);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(flames, ps => Assert.Equal(60, ps.ParticleCount));
    }

    // A bolt laid along its arc writes its particles itself, more of them as the arc stretches: the first
    // write makes room for all its buffer holds, and no longer arc after that grows it again.
    [Fact]
    public void Particles_written_by_a_script_get_room_for_its_whole_buffer_at_the_first_write()
    {
        // The first write happens once in an effect's life: each try is an effect of its own.
        Assert.Equal(0, SteadyAllocation.LeastOfFresh(() =>
        {
            using var host = new HeadlessHost();
            var ps = Effect(0f, 0, 5f, 600);
            var buffer = new Particle[600];
            ps.Play();
            host.Step();
            ps.SetParticles(buffer, 40);

            long spent = SteadyAllocation.Measure(() =>
            {
                for (int count = 80; count <= 600; count += 40) ps.SetParticles(buffer, count);
            });

            Assert.Equal(600, ps.ParticleCount);
            return spent;
        }));
    }
}
