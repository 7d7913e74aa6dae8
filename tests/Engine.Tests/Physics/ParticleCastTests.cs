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
        /// <summary>
        /// Passes by a collider whose box the box around the path misses before trying its shape, as the
        /// world's casts do: a ball that ends within the touching tolerance of a shape, but not of its box,
        /// then flies on. Carried between spaces, a bounced particle's rest lands on such hairs.
        /// </summary>
        public bool BoxesFirst;

        public bool Cast(Vector3 from, Vector3 to, float radius, int layerMask, out ParticleHit hit)
        {
            hit = default;
            Collider best = null;
            float bestFraction = float.MaxValue;
            Vector3 bestPoint = default, bestNormal = default;
            foreach (var c in Colliders)
            {
                if (c.IsTrigger || !c.IsLive || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
                var shape = c.CurrentShape();
                if (BoxesFirst && !shape.Bounds.Intersects(Bounds.FromMinMax(Vector3.Min(from, to) - new Vector3(radius), Vector3.Max(from, to) + new Vector3(radius)))) continue;
                if (!ShapeMath.Cast(shape, from, to, radius, out float f, out var p, out var n) || f >= bestFraction) continue;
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
    private static (ParticleSystem Flame, HitLog Log, List<Collider> Crowd) Arena(int seed, ParticleSimulationSpace space)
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
        flame.Main.SimulationSpace = space;
        // Off the origin and turned a little, so particles kept in the flame's own space are carried into the world to cast.
        flame.Transform.Position = new Vector3(0.3f, 0.2f, 0.4f);
        flame.Transform.Rotation = MathUtil.Euler(-4f, 8f, 0f);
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
    [InlineData(5, ParticleSimulationSpace.World)]
    [InlineData(77, ParticleSimulationSpace.World)]
    [InlineData(5, ParticleSimulationSpace.Local)] // the paths cast are the particles' carried into the world
    public void Flames_through_a_crowd_hit_what_casting_against_every_collider_in_turn_hits(int seed, ParticleSimulationSpace space)
    {
        using var grid = new HeadlessHost(new World(seed: 1), 1f / 60f);
        var (flame, log, _) = Arena(seed, space);
        using var plain = new HeadlessHost(new World(seed: 1), 1f / 60f);
        var (plainFlame, plainLog, crowd) = Arena(seed, space);
        var reference = new PlainCaster { BoxesFirst = space == ParticleSimulationSpace.Local };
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

    // Where the caster is told the casts will go before one is made along z = 0 from x = -3 to x = 3, through
    // a box at the origin on the AI layer, and whether it finds anything to hit there: none, the wrong place
    // (where only a trigger and a switched-off box stand), the right place for other layers, the right place.
    public static TheoryData<string, Vector3, Vector3, int, bool> Expectations => new()
    {
        { "none", default, default, 0, false },
        { "elsewhere", new Vector3(20f, -1f, 20f), new Vector3(24f, 1f, 24f), 1 << Layers.Ai, false },
        { "other layers", new Vector3(-4f, -1f, -1f), new Vector3(4f, 1f, 1f), 1 << Layers.Default, false },
        { "only half the way", new Vector3(-4f, -1f, -1f), new Vector3(-0.7f, 1f, 1f), 1 << Layers.Ai, false },
        { "the whole way", new Vector3(-4f, -1f, -1f), new Vector3(4f, 1f, 1f), 1 << Layers.Ai, true },
    };

    [Theory]
    [MemberData(nameof(Expectations))]
    public void A_cast_finds_what_it_hits_whatever_it_was_told_to_expect(string told, Vector3 min, Vector3 max, int mask, bool found)
    {
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        var box = PhysicsScene.Shape<BoxCollider>("box", Vector3.Zero);
        box.GameObject.Layer = Layers.Ai;
        PhysicsScene.Shape<BoxCollider>("beside", new Vector3(0f, 0f, 3f)).GameObject.Layer = Layers.Ai;
        PhysicsScene.Shape<BoxCollider>("zone", new Vector3(22f, 0f, 22f), trigger: true).GameObject.Layer = Layers.Ai;
        var off = PhysicsScene.Shape<BoxCollider>("off", new Vector3(23f, 0f, 23f));
        off.GameObject.Layer = Layers.Ai;
        off.Enabled = false;
        host.Step();
        var caster = host.World.Physics.ParticleCaster;

        if (told != "none") Assert.Equal(found, caster.Expect(min, max, mask));

        Assert.True(caster.Cast(new Vector3(-3f, 0f, 0f), new Vector3(3f, 0f, 0f), 0.1f, 1 << Layers.Ai, out var hit), told);
        Assert.Same(box, hit.Collider);
        Assert.Equal(-0.5f, hit.Point.X, 3);
        Assert.False(caster.Cast(new Vector3(-3f, 0f, 0f), new Vector3(3f, 0f, 0f), 0.1f, 1 << Layers.Default, out _), told);
    }

    [Fact]
    public void What_was_found_for_the_casts_of_one_frame_is_looked_for_again_in_the_next()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        var box = PhysicsScene.Shape<BoxCollider>("box", Vector3.Zero);
        var late = PhysicsScene.Shape<BoxCollider>("late", new Vector3(-1.5f, 0f, 0f));
        late.Enabled = false;
        host.Step();
        var caster = host.World.Physics.ParticleCaster;
        Vector3 from = new(-3f, 0f, 0f), to = new(3f, 0f, 0f);
        Assert.True(caster.Expect(new Vector3(-4f, -1f, -1f), new Vector3(4f, 1f, 1f), -1));
        Assert.True(caster.Cast(from, to, 0f, -1, out var first));
        Assert.Same(box, first.Collider);

        // Moved out of the way and another switched on in the path, the next frame's casts see both.
        box.Transform.Position = new Vector3(0f, 5f, 0f);
        late.Enabled = true;
        host.Step();

        Assert.True(caster.Cast(from, to, 0f, -1, out var second));
        Assert.Same(late, second.Collider);
        late.Enabled = false;
        host.Step();
        Assert.False(caster.Cast(from, to, 0f, -1, out _));
    }
}
