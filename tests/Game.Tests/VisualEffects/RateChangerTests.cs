/*
 * Checks the fade-out that RateChanger applies to a particle system: a warning when no system is
 * set, otherwise changes to both live particles and future ones. The second test lets a system
 * fill up, triggers the fade once, then reads particles back at later times to compare them with
 * their age.
 */
using Engine;
using VisualEffects;

namespace Game.Tests.VisualEffects;

public class RateChangerTests
{
    [Fact]
    public void Without_a_system_it_only_warns()
    {
        using var host = new HeadlessHost();
        var log = new CapturingLogSink();
        host.World.Logger.Sink = log;
        var changer = new GameObject("Fader").AddComponent<RateChanger>();

        changer.FadeOutRateOverTime();

        Assert.Equal(new[] { (LogLevel.Warning, "ParticleSystem atanmadı!") }, log.Entries);
    }

    [Fact]
    public void Live_particles_fade_and_shrink_and_new_ones_barely_live()
    {
        using var host = new HeadlessHost(fixedStep: 0.01f);
        var log = new CapturingLogSink();
        host.World.Logger.Sink = log;
        var go = new GameObject("Smoke");
        // The object stays inactive while it is configured, so the system first wakes with its
        // lifetime, speed and rate already set.
        go.SetActive(false);
        var system = go.AddComponent<ParticleSystem>();
        system.Main.StartLifetime = 2f;
        system.Main.StartSpeed = 0f;
        system.Emission.RateOverTime = 50f;
        go.SetActive(true);
        var changer = new GameObject("Fader").AddComponent<RateChanger>().Set("targetParticleSystem", system);
        host.RunFor(0.5f);
        // 50 a second for 0.5 s gives about 25 particles; the loose bound only ensures there is
        // something to fade.
        Assert.True(system.ParticleCount > 10);

        changer.FadeOutRateOverTime();
        Assert.Empty(log.Entries);
        Assert.Equal(0.1f, system.Main.StartLifetime.Min);
        Assert.True(system.Main.StartLifetime.IsConstant);
        Assert.Equal(0f, system.Emission.RateOverTime);

        // The oldest particle is about 1 s old after the next run, half of its 2 s lifetime, so
        // the count must not change.
        int before = system.ParticleCount;
        host.RunFor(0.5f);
        var buffer = new Particle[system.MaxParticles];
        int n = system.GetParticles(buffer);
        Assert.Equal(before, n); // no more emitted, none died yet
        for (int i = 0; i < n; i++)
        {
            var p = buffer[i];
            float age = p.NormalizedAge;
            // Alpha and size both follow the remaining life: at a quarter of its lifetime a
            // particle has alpha 0.75 and three quarters of its start size.
            Assert.Equal(1f - age, p.Color.A, 3);
            Assert.Equal(p.StartSize * (1f - age), p.Size, 3);
            Assert.Equal(1f, p.Color.R, 3);
        }

        // Anything emitted now dies in a tenth of a second.
        system.Emit(1);
        host.RunFor(0.15f);
        n = system.GetParticles(buffer);
        for (int i = 0; i < n; i++) Assert.Equal(2f, buffer[i].StartLifetime);
        host.RunFor(2f);
        Assert.Equal(0, system.ParticleCount);
    }
}
