using System.Numerics;
using Engine;

namespace Game.Tests.Weapons;

public class ArcBoltTests
{
    private const float Waver = 0.5f;

    private static (HeadlessHost Host, ParticleSystem Bolt) StraightBolt(float length)
    {
        var host = new HeadlessHost();
        var go = new GameObject("Zone");
        var bolt = go.AddComponent<ParticleSystem>();
        bolt.Main.PlayOnAwake = false;
        bolt.Main.Looping = true;
        bolt.Main.MaxParticles = 600;
        bolt.Emission.RateOverTime = 0f;
        var start = new GameObject("Start").Transform;
        var end = new GameObject("End").Transform;
        end.Position = new Vector3(length, 0f, 0f);
        go.AddComponent<ArcBolt>().Set("bolt", bolt).Set("points", new List<Transform> { start, end });
        bolt.Play();
        return (host, bolt);
    }

    [Theory]
    // the length of the chain, in kinks of 0.7 units: a few, and more than the particles can fill at their spacing
    [InlineData(3.5f)]
    [InlineData(7f)]
    [InlineData(60f)]
    public void A_bolt_leaves_its_ends_pinned_and_wavers_smoothly_from_kink_to_kink(float length)
    {
        var (host, bolt) = StraightBolt(length);
        using var _ = host;
        var particles = new Particle[600];
        for (int frame = 0; frame < 4; frame++)
        {
            host.Step();
            int count = bolt.GetParticles(particles);
            Assert.True(count > 40, $"{count} particles");
            Assert.Equal(Vector3.Zero, particles[0].Position);

            float step = MathF.Max(0.07f, length / 600f);
            // Off the line by no more than the waver, and changing from one particle to the next no faster than
            // the kinks' slope allows: a jump would mean a stretch drawn with another stretch's kinks.
            float steepest = step * Waver * (2f * MathF.Sqrt(2f) / 0.7f + MathF.PI / length) * 1.05f;
            for (int i = 0; i < count; i++)
            {
                var offset = particles[i].Position with { X = 0f };
                Assert.True(offset.Length() <= Waver * MathF.Sqrt(2f) + 1e-4f, $"particle {i} is {offset.Length()} off the line");
                if (i == 0) continue;
                var change = offset - (particles[i - 1].Position with { X = 0f });
                Assert.True(change.Length() <= steepest, $"particle {i} jumps {change.Length()} from the one before it in frame {frame}");
            }
        }
    }
}
