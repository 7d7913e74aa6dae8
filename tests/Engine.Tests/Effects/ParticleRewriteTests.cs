using System.Numerics;
using Engine;

namespace Engine.Tests.Effects;

/// <summary>A script writing a system's particles in place gets what copying a buffer of its own in would give.</summary>
public class ParticleRewriteTests
{
    private static ParticleSystem Bolt(int max)
    {
        var ps = new GameObject("bolt").AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.Looping = true;
        ps.Main.StartSpeed = 0f;
        ps.Main.GravityModifier = 0.5f;
        ps.Emission.RateOverTime = 0f;
        ps.MaxParticles = max;
        return ps;
    }

    private static Particle Laid(int frame, int i) => new()
    {
        Position = new Vector3(i * 0.07f, frame, -i),
        Velocity = new Vector3(0f, i % 3, 1f),
        StartLifetime = 0.1f + i * 0.01f,
        RemainingLifetime = 0.1f + i * 0.005f,
        StartSize = 0.26f,
        Size = 0.26f + i,
        StartColor = new Color(1f, 0.5f, i % 2, 1f),
        Color = new Color(0.5f, 1f, 0f, i * 0.001f),
    };

    [Theory]
    // the most particles the system keeps, how many the script asks to write, how many of them it keeps
    [InlineData(600, 600, 250)]  // an ordinary bolt, shorter than its room
    [InlineData(100, 600, 250)]  // asked for more than the system keeps: held to its maximum
    [InlineData(600, 50, 250)]   // told to keep more than it wrote: held to what it wrote
    [InlineData(600, 600, 0)]    // nothing laid: nothing live
    [InlineData(600, 600, -3)]
    public void Particles_written_in_place_live_and_move_frame_by_frame_as_the_same_particles_copied_in(int max, int most, int count)
    {
        using var host = new HeadlessHost();
        var copied = Bolt(max);
        var written = Bolt(max);
        copied.Play();
        written.Play();
        var buffer = new Particle[most];
        long allocated = 0;
        for (int frame = 0; frame < 6; frame++)
        {
            // Written anew every other frame, as a bolt is; in between both systems age what they hold.
            if (frame % 2 == 0)
            {
                for (int i = 0; i < most; i++) buffer[i] = Laid(frame, i);
                // The plain way: laid in a buffer of the script's own, the first of them copied in.
                copied.SetParticles(buffer, count);
                long before = GC.GetAllocatedBytesForCurrentThread();
                var room = written.RewriteParticles(most);
                for (int i = 0; i < room.Length; i++) room[i] = Laid(frame, i);
                written.TrimParticles(count);
                if (frame > 0) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Assert.Equal(copied.LiveParticles.ToArray(), written.LiveParticles.ToArray());
            host.Step();
            Assert.Equal(copied.ParticleCount, written.ParticleCount);
            Assert.Equal(copied.LiveParticles.ToArray(), written.LiveParticles.ToArray());
        }
        Assert.Equal(Math.Clamp(count, 0, Math.Min(max, most)), written.ParticleCount);
        // The room is made at the first write; the later ones make nothing.
        Assert.Equal(0, allocated);
    }
}
