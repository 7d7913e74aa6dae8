using System.Numerics;
using Engine;

namespace Engine.Tests.Effects;

/// <summary>
/// A system keeps what its every step reads of its settings in its own object, passed on by the settings
/// as they change: a setting changed while it plays must take effect at the very next step, and each copy
/// of a system steps by its own settings alone.
/// </summary>
public class ParticleSettingsChangeTests
{
    private const float Step = 0.1f;

    public enum Setting
    {
        GravityModifier, SimulationSpace, Duration, Looping, EmissionEnabled, RateOverTime, BurstsSet, BurstsAdded,
        CollisionEnabled, SizeEnabled, SizeStart, SizeEnd, ColourEnabled, ColourStart, ColourEnd,
    }

    // Long-lived particles born at the origin, flying along +Z: four of them live before any change.
    private static ParticleSystem Sparks(HeadlessHost host)
    {
        var ps = new GameObject("sparks").AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.RandomSeed = 5;
        ps.Main.Duration = 10f;
        ps.Main.StartLifetime = 10f;
        ps.Main.StartSpeed = 1f;
        ps.Main.StartSize = new FloatRange(0.5f, 1.5f);
        ps.Main.StartColor = new Color(0.8f, 0.6f, 0.4f, 1f);
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape.Enabled = false;
        ps.Emission.RateOverTime = 0f;
        ps.SizeOverLifetime.Start = 1f;
        ps.SizeOverLifetime.End = 1f;
        ps.ColorOverLifetime.Start = Color.White;
        ps.ColorOverLifetime.End = Color.White;
        ps.Play();
        ps.Emit(4);
        host.Step(3);
        return ps;
    }

    [Theory]
    [InlineData(Setting.GravityModifier)]
    [InlineData(Setting.SimulationSpace)]  // gravity turned into a tilted system's own axes
    [InlineData(Setting.Duration)]         // a one-shot cut short before the time it has played
    [InlineData(Setting.Looping)]          // a spent one-shot set looping emits again
    [InlineData(Setting.EmissionEnabled)]
    [InlineData(Setting.RateOverTime)]
    [InlineData(Setting.BurstsSet)]        // a new list in place of the old
    [InlineData(Setting.BurstsAdded)]      // the same list, one burst longer
    [InlineData(Setting.CollisionEnabled)]
    [InlineData(Setting.SizeEnabled)]
    [InlineData(Setting.SizeStart)]
    [InlineData(Setting.SizeEnd)]
    [InlineData(Setting.ColourEnabled)]
    [InlineData(Setting.ColourStart)]
    [InlineData(Setting.ColourEnd)]
    public void A_setting_changed_while_playing_takes_effect_at_the_next_step(Setting setting)
    {
        using var host = new HeadlessHost(new World(seed: 2), Step);
        var registry = host.World.Particles;
        var wall = new Wall { Object = new GameObject("wall"), Z = 100f };
        registry.CollisionSource = wall;
        var ps = Sparks(host);
        var main = ps.Main;
        var emission = ps.Emission;
        var size = ps.SizeOverLifetime;
        var colour = ps.ColorOverLifetime;
        // The settings that make the change show: a playing one-shot of a steady rate, a spent one, curves already on.
        if (setting == Setting.Duration)
        {
            main.Looping = false;
            emission.RateOverTime = 50f;
        }
        if (setting == Setting.Looping)
        {
            main.Looping = false;
            main.Duration = 0.05f;
            emission.RateOverTime = 50f;
        }
        if (setting is Setting.EmissionEnabled) emission.RateOverTime = 50f;
        if (setting is Setting.SimulationSpace)
        {
            main.GravityModifier = 1f;
            ps.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        }
        size.Enabled = setting is Setting.SizeStart or Setting.SizeEnd;
        colour.Enabled = setting is Setting.ColourStart or Setting.ColourEnd;
        host.Step(2);
        int before = ps.ParticleCount;
        var velocities = ps.LiveParticles.ToArray().Select(p => p.Velocity).ToArray();
        Assert.Equal(setting is Setting.Duration or Setting.EmissionEnabled ? 4 + 5 * 2 : 4, before); // 50 a second make 5 a step
        wall.Casts = 0;

        switch (setting)
        {
            case Setting.GravityModifier: main.GravityModifier = 2f; break;
            case Setting.SimulationSpace: main.SimulationSpace = ParticleSimulationSpace.Local; break;
            case Setting.Duration: main.Duration = 0.1f; break;
            case Setting.Looping: main.Looping = true; break;
            case Setting.EmissionEnabled: emission.Enabled = false; break;
            case Setting.RateOverTime: emission.RateOverTime = 50f; break;
            case Setting.BurstsSet: emission.Bursts = new List<ParticleBurst> { new(ps.PlaybackTime + Step / 2f, 3) }; break;
            case Setting.BurstsAdded: emission.Bursts.Add(new ParticleBurst(ps.PlaybackTime + Step / 2f, 3)); break;
            case Setting.CollisionEnabled: ps.Collision.Enabled = true; break;
            case Setting.SizeEnabled: size.Enabled = true; size.End = 0f; break;
            case Setting.SizeStart: size.Start = 3f; break;
            case Setting.SizeEnd: size.End = 0.25f; break;
            case Setting.ColourEnabled: colour.Enabled = true; colour.End = new Color(0f, 0.5f, 1f, 0f); break;
            case Setting.ColourStart: colour.Start = new Color(0.5f, 0.25f, 1f, 1f); break;
            case Setting.ColourEnd: colour.End = new Color(0f, 1f, 0.5f, 0.2f); break;
        }
        host.Step();

        var live = ps.LiveParticles.ToArray();
        switch (setting)
        {
            case Setting.GravityModifier:
            case Setting.SimulationSpace:
                // The push of one step: world gravity times the modifier, in the system's own axes when local.
                var push = registry.Gravity * main.GravityModifier;
                if (main.SimulationSpace == ParticleSimulationSpace.Local)
                    push = Vector3.Transform(push, Quaternion.Inverse(ps.Transform.Rotation));
                for (int i = 0; i < live.Length; i++) Assert.Equal(velocities[i] + push * Step, live[i].Velocity);
                break;
            case Setting.Duration:
            case Setting.EmissionEnabled:
                Assert.Equal(before, live.Length); // nothing more made
                break;
            case Setting.Looping:
                // Set looping long after its cycle ended, it runs through as many cycles as it is behind.
                Assert.True(live.Length > before + 5, $"{live.Length} after {before}");
                break;
            case Setting.RateOverTime:
                Assert.Equal(before + 5, live.Length);
                break;
            case Setting.BurstsSet:
            case Setting.BurstsAdded:
                Assert.Equal(before + 3, live.Length);
                break;
            case Setting.CollisionEnabled:
                Assert.Equal(live.Length, wall.Casts); // every particle cast on its way
                break;
            default:
                foreach (var p in live)
                {
                    float age = p.NormalizedAge;
                    float expectedSize = size.Enabled ? p.StartSize * (size.Start + (size.End - size.Start) * age) : p.StartSize;
                    Assert.Equal(expectedSize, p.Size, 6);
                    Color c = colour.Start, e = colour.End, s = p.StartColor;
                    var expected = colour.Enabled
                        ? new Color(s.R * (c.R + (e.R - c.R) * age), s.G * (c.G + (e.G - c.G) * age), s.B * (c.B + (e.B - c.B) * age), s.A * (c.A + (e.A - c.A) * age))
                        : s;
                    Assert.Equal(expected.R, p.Color.R, 6);
                    Assert.Equal(expected.G, p.Color.G, 6);
                    Assert.Equal(expected.B, p.Color.B, 6);
                    Assert.Equal(expected.A, p.Color.A, 6);
                }
                Assert.True(live.Any(p => p.Size != p.StartSize || p.Color != p.StartColor), "the change shows on the particles");
                break;
        }
    }

    [Fact]
    public void A_copy_of_a_playing_system_steps_by_its_own_settings_and_leaves_the_original_to_its_own()
    {
        using var host = new HeadlessHost(new World(seed: 2), Step);
        var original = Sparks(host);
        // Changed on the original after it began stepping, so the copy is made from settings passed on already.
        original.Main.GravityModifier = 1f;
        var copy = EngineObject.Instantiate(original, Vector3.Zero, Quaternion.Identity);
        copy.Main.PlayOnAwake = false;
        copy.Play();
        copy.Emit(4);
        host.Step();
        copy.Main.GravityModifier = 0f;
        original.Emission.RateOverTime = 50f;
        var originalVelocities = original.LiveParticles.ToArray().Select(p => p.Velocity).ToArray();
        var copyVelocities = copy.LiveParticles.ToArray().Select(p => p.Velocity).ToArray();
        int copyCount = copy.ParticleCount;
        host.Step();

        var push = host.World.Particles.Gravity * Step;
        for (int i = 0; i < originalVelocities.Length; i++) Assert.Equal(originalVelocities[i] + push, original.LiveParticles[i].Velocity);
        for (int i = 0; i < copyVelocities.Length; i++) Assert.Equal(copyVelocities[i], copy.LiveParticles[i].Velocity);
        Assert.Equal(originalVelocities.Length + 5, original.ParticleCount);
        Assert.Equal(copyCount, copy.ParticleCount);
    }
}
