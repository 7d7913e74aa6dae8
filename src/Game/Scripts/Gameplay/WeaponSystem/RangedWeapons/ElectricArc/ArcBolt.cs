using System.Numerics;
using Engine;

/// <summary>
/// The bolt of an electric arc: while its particle system plays, its particles are laid along the chain of
/// arc points every frame, close enough to read as one bright line, wavering sideways as the frames go by.
/// Each particle lives only a few frames, so a stopped bolt fades at once.
/// </summary>
public class ArcBolt : GameBehaviour
{
    private const float ParticleLife = 0.1f;
    /// <summary>New shapes of the bolt per second of game time; while game time stands still, so does the bolt.</summary>
    private const float ShapesPerSecond = 30f;
    /// <summary>World units between two kinks of the bolt.</summary>
    private const float KinkSpacing = 0.7f;

    [Serialized] private ParticleSystem bolt;
    [Serialized] private List<Transform> points = new();
    [Serialized] private float spacing = 0.07f;
    [Serialized] private float waver = 0.5f;
    [Serialized] private float size = 0.26f;

    // After the frame's tweens and particle step, so the bolt is drawn where the points are now.
    protected override void OnAfterUpdate()
    {
        if (bolt == null || !bolt.IsPlaying || points.Count < 2) return;

        float total = 0f;
        for (int i = 1; i < points.Count; i++) total += Vector3.Distance(points[i - 1].Position, points[i].Position);
        if (total < 1e-3f)
        {
            bolt.TrimParticles(0);
            return;
        }

        // Laid straight into the system's own particles: a long bolt is hundreds of them a frame, and
        // copying them over from a buffer of its own cost more than laying them.
        int room = Math.Max(1, bolt.MaxParticles);
        var laid = bolt.RewriteParticles(room);
        float step = MathF.Max(spacing, total / room);
        int shape = (int)(Time.TimeSinceStart * ShapesPerSecond);
        var colour = bolt.Main.StartColor;
        int count = 0;
        float travelled = 0f;
        // The four values of a stretch between two kinks, drawn again only when the bolt reaches the next kink.
        int drawnKnot = int.MinValue;
        float side0 = 0f, side1 = 0f, up0 = 0f, up1 = 0f;
        for (int i = 1; i < points.Count && count < laid.Length; i++)
        {
            var from = points[i - 1].Position;
            var to = points[i].Position;
            float length = Vector3.Distance(from, to);
            if (length < 1e-4f) continue;
            var along = (to - from) / length;
            var side = Vector3.Cross(along, Vector3.UnitY);
            side = side.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(side);
            var lift = Vector3.Cross(side, along);
            for (float d = 0f; d < length && count < laid.Length; d += step)
            {
                float at = travelled + d;
                // Pinned at both ends of the chain, loosest in the middle; straight runs between kinks.
                float slack = MathF.Sin(MathF.PI * at / total) * waver;
                float knots = at / KinkSpacing;
                int knot = (int)knots;
                float between = knots - knot;
                if (knot != drawnKnot)
                {
                    side0 = Noise(shape, knot * 2);
                    side1 = Noise(shape, knot * 2 + 2);
                    up0 = Noise(shape, knot * 2 + 1);
                    up1 = Noise(shape, knot * 2 + 3);
                    drawnKnot = knot;
                }
                float sideways = Lerp(side0, side1, between);
                float upwards = Lerp(up0, up1, between);
                bool core = (count & 3) == 0;
                ref var particle = ref laid[count++];
                particle.Position = from + along * d + (side * sideways + lift * upwards) * slack;
                particle.Velocity = Vector3.Zero;
                particle.StartLifetime = ParticleLife;
                particle.RemainingLifetime = ParticleLife;
                particle.StartSize = core ? size * 1.6f : size;
                particle.Size = particle.StartSize;
                particle.StartColor = core ? Color.White : colour;
                particle.Color = particle.StartColor;
            }
            travelled += length;
        }
        bolt.TrimParticles(count);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A repeatable value in [-1, 1]: the bolt's waver leaves the game's random draws alone, so runs replay.</summary>
    private static float Noise(int a, int b)
    {
        uint h = unchecked((uint)a * 73856093u ^ (uint)b * 19349663u);
        h ^= h >> 13;
        h = unchecked(h * 0x5bd1e995u);
        h ^= h >> 15;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
