/*
 * Checks the particle step by predicting it. For each setup the test runs a seeded system for 90
 * frames: it copies the live particles out, advances the copies with PlainStep, steps the host,
 * and compares the survivors with the system's own particles through SameBits. Each frame's
 * prediction starts afresh from the system's state, so a mismatch belongs to the frame that
 * reports it. Whatever changes the system between steps must therefore come before the copy is
 * taken, and the copy before the host steps.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Effects;

/// <summary>
/// The particle step against the plain reckoning of each particle, bit for bit, frame after frame: life
/// runs down by the step, gravity pushes the velocity, the velocity moves the position, and size and colour
/// follow the age. The survivors of a step keep their order at the front; the newborn come after them.
/// </summary>
public class ParticleMotionTests
{
    /// <summary>
    /// Shared by the host and PlainStep; the two must advance by the same value or no bits would
    /// match.
    /// </summary>
    private const float Step = 1f / 60f;

    public enum Setup { WorldWithBothCurves, LocalTurningWithSizeOnly, WorldWithColourOnly, NoCurves, NoCurvesRewritten, CurvesForever }

    [Theory]
    [InlineData(Setup.WorldWithBothCurves)]      // the busy arena's kind: world space, sized and tinted
    [InlineData(Setup.LocalTurningWithSizeOnly)] // gravity turned into a spinning system's own axes
    [InlineData(Setup.WorldWithColourOnly)]      // one setting on, the other leaves the start value
    [InlineData(Setup.NoCurves)]                 // size and colour are the start values
    [InlineData(Setup.NoCurvesRewritten)]        // rewritten sizes and colours go back to the start values
    [InlineData(Setup.CurvesForever)]            // an endless life has no age to read, and the setting off stays off
    public void Every_step_moves_ages_and_tints_each_particle_as_the_plain_reckoning_does(Setup setup)
    {
        using var host = new HeadlessHost(new World(seed: 3), Step);
        var go = new GameObject("sparks");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.RandomSeed = 11;
        ps.Main.StartLifetime = new FloatRange(0.2f, 0.6f);
        ps.Main.StartSpeed = new FloatRange(1f, 4f);
        ps.Main.StartSize = new FloatRange(0.1f, 0.4f);
        ps.Main.StartColor = new Color(0.9f, 0.6f, 0.3f, 0.8f);
        ps.Main.GravityModifier = 0.7f;
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Emission.RateOverTime = 90f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 25));
        ps.Shape.Type = ParticleShapeType.Sphere;
        ps.Shape.Radius = 0.5f;
        // The curves' ends are set below even when they are off, and a size start of 1.5 differs
        // from 1, so a disabled curve that was applied anyway would show.
        ps.SizeOverLifetime.Enabled = setup is Setup.WorldWithBothCurves or Setup.LocalTurningWithSizeOnly;
        ps.SizeOverLifetime.Start = 1.5f;
        ps.SizeOverLifetime.End = 0.25f;
        ps.ColorOverLifetime.Enabled = setup is Setup.WorldWithBothCurves or Setup.WorldWithColourOnly or Setup.CurvesForever;
        ps.ColorOverLifetime.Start = new Color(1f, 0.8f, 0.6f, 1f);
        ps.ColorOverLifetime.End = new Color(0.2f, 0.1f, 0f, 0f);
        if (setup == Setup.LocalTurningWithSizeOnly) ps.Main.SimulationSpace = ParticleSimulationSpace.Local;
        // Infinity less a step is still infinity, so these particles never reach the cutoff in
        // PlainStep.
        if (setup == Setup.CurvesForever) ps.Main.StartLifetime = float.PositiveInfinity;
        go.Transform.Position = new Vector3(2f, 1f, -3f);
        ps.Play();

        var gravity = host.World.Particles.Gravity;
        var before = new Particle[ps.MaxParticles];
        var after = new Particle[ps.MaxParticles];
        int checkedParticles = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            // Turned before the push is worked out, so that the prediction and the host's step
            // read the same rotation.
            if (setup == Setup.LocalTurningWithSizeOnly)
                go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(frame * 0.05f, frame * 0.03f, 0f);
            // Runs in frames 5, 15 and so on to 85. It borrows the before array as scratch space,
            // which the next line refills with the rewritten particles.
            if (setup == Setup.NoCurvesRewritten && frame % 10 == 5) RewriteSizesAndColours(ps, before);
            int n = ps.GetParticles(before);
            var push = gravity * ps.Main.GravityModifier;
            if (ps.Main.SimulationSpace == ParticleSimulationSpace.Local)
                push = Vector3.Transform(push, Quaternion.Inverse(go.Transform.Rotation));
            var expected = PlainStep(before, n, push, ps);

            host.Step();

            int m = ps.GetParticles(after);
            // More than the survivors is allowed, since the same step may also emit; those newborn
            // are not compared until the next frame.
            Assert.True(m >= expected.Count, $"frame {frame}: {m} particles, {expected.Count} survivors expected");
            for (int i = 0; i < expected.Count; i++)
                Assert.True(SameBits(expected[i], after[i]), $"frame {frame}, particle {i}: {Describe(after[i])} instead of {Describe(expected[i])}");
            checkedParticles += expected.Count;
        }
        // With no survivors the loop above compares nothing and passes, so this total proves that
        // the test had particles to check.
        Assert.True(checkedParticles > 1000, $"only {checkedParticles} particle steps were compared");
    }

    private static List<Particle> PlainStep(Particle[] particles, int count, Vector3 gravity, ParticleSystem ps)
    {
        var size = ps.SizeOverLifetime;
        var colour = ps.ColorOverLifetime;
        var result = new List<Particle>();
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.RemainingLifetime -= Step;
            // Tested after the subtraction and before any motion: 0.0167 left becomes about
            // 0.00003 and lives on, 0.01 becomes negative and is dropped.
            if (p.RemainingLifetime <= 1e-5f) continue;
            // Velocity changes first and the position uses the new value; swapping the two lines
            // gives different positions.
            p.Velocity += gravity * Step;
            p.Position += p.Velocity * Step;
            float age = p.NormalizedAge;
            // At age 0.5 the factor is 1.5 + (0.25 - 1.5) * 0.5 = 0.875, so a start size of 0.4
            // gives 0.35. Keep the order of operations: an algebraically equal form can round
            // differently and fail the bit comparison.
            p.Size = size.Enabled ? p.StartSize * (size.Start + (size.End - size.Start) * age) : p.StartSize;
            var c = p.StartColor;
            var from = colour.Start;
            var to = colour.End;
            p.Color = colour.Enabled
                ? new Color(
                    c.R * (from.R + (to.R - from.R) * age),
                    c.G * (from.G + (to.G - from.G) * age),
                    c.B * (from.B + (to.B - from.B) * age),
                    c.A * (from.A + (to.A - from.A) * age))
                : c;
            result.Add(p);
        }
        return result;
    }

    /// <summary>
    /// Leaves StartSize and StartColor alone, as the next step has to restore from them; 9 lies far
    /// above the largest start size, 0.4, so a leftover value cannot pass.
    /// </summary>
    private static void RewriteSizesAndColours(ParticleSystem ps, Particle[] buffer)
    {
        int n = ps.GetParticles(buffer);
        for (int i = 0; i < n; i++)
        {
            buffer[i].Size = 9f;
            buffer[i].Color = Color.Black;
        }
        ps.SetParticles(buffer, n);
    }

    /// <summary>
    /// Stricter than float equality: 0 and -0 count as different, while a NaN matches itself if its
    /// bits are the same.
    /// </summary>
    private static bool SameBits(Particle a, Particle b)
        => Bits(a.Position) == Bits(b.Position) && Bits(a.Velocity) == Bits(b.Velocity)
           && Bits(a.StartLifetime) == Bits(b.StartLifetime) && Bits(a.RemainingLifetime) == Bits(b.RemainingLifetime)
           && Bits(a.StartSize) == Bits(b.StartSize) && Bits(a.Size) == Bits(b.Size)
           && Bits(a.StartColor) == Bits(b.StartColor) && Bits(a.Color) == Bits(b.Color);

    private static (int, int, int) Bits(Vector3 v) => (Bits(v.X), Bits(v.Y), Bits(v.Z));

    private static (int, int, int, int) Bits(Color c) => (Bits(c.R), Bits(c.G), Bits(c.B), Bits(c.A));

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static string Describe(Particle p)
        => $"at {p.Position} moving {p.Velocity}, life {p.RemainingLifetime}/{p.StartLifetime}, size {p.Size}/{p.StartSize}, colour {p.Color}/{p.StartColor}";
}
