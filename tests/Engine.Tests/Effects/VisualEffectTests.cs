/*
 * Checks that a VisualEffect drives the particle systems below its object, using two one-shot
 * bursts of different sizes so that their counts cannot be confused.
 */
using Engine;

namespace Engine.Tests.Effects;

public class VisualEffectTests
{
    private static ParticleSystem Burst(string name, Transform parent, int count)
    {
        var system = new GameObject(name, parent).AddComponent<ParticleSystem>();
        system.Main.PlayOnAwake = false;
        system.Main.Looping = false;
        system.Main.Duration = 0.5f;
        system.Main.StartLifetime = 0.5f;
        system.Emission.RateOverTime = 0f;
        system.Emission.Bursts.Add(new ParticleBurst(0f, count));
        return system;
    }

    [Fact]
    public void Playing_an_effect_starts_every_system_below_it_and_playing_again_starts_it_afresh()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var root = new GameObject("effect");
        var effect = root.AddComponent<VisualEffect>();
        var sparks = Burst("sparks", root.Transform, 5);
        // Hangs below sparks, not the root, so Play and Stop must reach deeper than direct
        // children.
        var smoke = Burst("smoke", sparks.Transform, 3);

        effect.Play();
        host.Step();
        Assert.Equal((5, 3), (sparks.ParticleCount, smoke.ParticleCount));
        Assert.True(effect.IsAlive);

        // One second outlasts both the 0.5 s cycle and the 0.5 s lifetime, so the second Play
        // starts from spent systems.
        host.RunFor(1f);
        Assert.False(effect.IsAlive); // a burst that does not loop is over once its particles die

        effect.Play();
        host.Step();
        Assert.Equal((5, 3), (sparks.ParticleCount, smoke.ParticleCount));
        effect.Stop();
        Assert.False(sparks.IsEmitting);
        Assert.False(smoke.IsEmitting);
    }
}
