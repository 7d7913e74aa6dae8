using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// The world's particle casts against the plain way: every live solid collider of the layers asked for,
/// tried one by one in the order they joined, the nearest hit winning and a tie going to the first.
/// </summary>
public class ParticleCastTests
{
    private sealed class PlainCaster : IParticleCollisionSource
    {
        public readonly List<Collider> Colliders = new();

        public bool Cast(Vector3 from, Vector3 to, float radius, int layerMask, out ParticleHit hit)
        {
            hit = default;
            Collider best = null;
            float bestFraction = float.MaxValue;
            Vector3 bestPoint = default, bestNormal = default;
            foreach (var c in Colliders)
            {
                if (c.IsTrigger || !c.IsLive || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
                if (!ShapeMath.Cast(c.CurrentShape(), from, to, radius, out float f, out var p, out var n) || f >= bestFraction) continue;
                best = c;
                bestFraction = f;
                bestPoint = p;
                bestNormal = n;
            }
            if (best == null) return false;
            hit = new ParticleHit(best.GameObject, bestPoint, bestNormal, best);
            return true;
        }
    }

    private sealed class HitLog : GameBehaviour
    {
        public readonly List<string> Hits = new();
        protected internal override void OnParticleCollision(GameObject other) => Hits.Add($"{other.Name}@{Time.FrameCount}");
    }

    /// <summary>A crowd of boxes and balls on two layers, some switched off, some inside others, a trigger among them; a flame sprayed through it.</summary>
    private static (ParticleSystem Flame, HitLog Log, List<Collider> Crowd) Arena(int seed)
    {
        var crowd = new List<Collider>();
        for (int i = 0; i < 36; i++)
        {
            var go = new GameObject($"c{i}") { Layer = i % 3 == 0 ? Layers.Default : Layers.Ai };
            go.Transform.Position = new Vector3(i % 6 - 2.5f, 0.4f * (i % 4), 3f + i / 6 * 0.9f);
            Collider c;
            if (i % 2 == 0) c = go.AddComponent<BoxCollider>();
            else
            {
                var ball = go.AddComponent<SphereCollider>();
                ball.Radius = 0.35f + 0.05f * (i % 5);
                c = ball;
            }
            if (i % 7 == 3) c.Enabled = false;
            if (i % 11 == 5) go.SetActive(false);
            if (i % 13 == 6) c.IsTrigger = true;
            crowd.Add(c);
        }
        var flame = new GameObject("flame").AddComponent<ParticleSystem>();
        flame.Main.PlayOnAwake = false;
        flame.Main.RandomSeed = seed;
        flame.Main.StartSpeed = new FloatRange(4f, 7f);
        flame.Main.StartSize = new FloatRange(0.05f, 0.3f);
        flame.Main.StartLifetime = new FloatRange(0.6f, 1.2f);
        flame.Main.GravityModifier = 0.3f;
        flame.Main.SimulationSpace = ParticleSimulationSpace.World;
        flame.Shape.Type = ParticleShapeType.Cone;
        flame.Shape.Angle = 25f;
        flame.Shape.Radius = 0.3f;
        flame.Emission.RateOverTime = 240f;
        flame.Collision.Enabled = true;
        flame.Collision.CollidesWith = 1 << Layers.Ai;
        flame.Collision.Bounce = 0.4f;
        flame.Collision.LifetimeLoss = 0.2f;
        flame.Collision.SendCollisionMessages = true;
        return (flame, flame.GameObject.AddComponent<HitLog>(), crowd);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(77)]
    public void Flames_through_a_crowd_hit_what_casting_against_every_collider_in_turn_hits(int seed)
    {
        using var grid = new HeadlessHost(new World(seed: 1), 1f / 60f);
        var (flame, log, _) = Arena(seed);
        using var plain = new HeadlessHost(new World(seed: 1), 1f / 60f);
        var (plainFlame, plainLog, crowd) = Arena(seed);
        var reference = new PlainCaster();
        reference.Colliders.AddRange(crowd);
        plain.World.Particles.CollisionSource = reference;

        var a = new Particle[flame.MaxParticles];
        var b = new Particle[flame.MaxParticles];
        flame.Play();
        plainFlame.Play();
        for (int frame = 0; frame < 90; frame++)
        {
            grid.Step();
            plain.Step();
            int n = flame.GetParticles(a);
            Assert.Equal(plainFlame.GetParticles(b), n);
            for (int i = 0; i < n; i++) Assert.True(a[i].Equals(b[i]), $"frame {frame}, particle {i}: {a[i].Position} instead of {b[i].Position}");
        }
        Assert.Equal(plainLog.Hits, log.Hits);
        Assert.True(log.Hits.Count > 20, $"only {log.Hits.Count} hits");
    }
}
