using System.Numerics;
using Engine;

namespace Engine.Tests.Effects;

/// <summary>A wall across the Z axis at <see cref="Z"/>, standing in for the physics layer.</summary>
internal sealed class Wall : IParticleCollisionSource
{
    public GameObject Object;
    public float Z = 2f;
    public int Casts;
    /// <summary>Says, before a system's casts, whether their box reaches the wall; a source that does not tell has every particle cast.</summary>
    public bool Tells;
    public int Expectations;

    public bool Expect(Vector3 min, Vector3 max, int layerMask)
    {
        Expectations++;
        return !Tells || ((layerMask & (1 << Object.Layer)) != 0 && max.Z >= Z && min.Z <= Z);
    }

    public bool Cast(Vector3 from, Vector3 to, float radius, int layerMask, out ParticleHit hit)
    {
        Casts++;
        hit = default;
        if ((layerMask & (1 << Object.Layer)) == 0 || to.Z + radius < Z || from.Z > Z) return false;
        float t = (Z - radius - from.Z) / MathF.Max(1e-6f, to.Z - from.Z);
        hit = new ParticleHit(Object, Vector3.Lerp(from, to, MathUtil.Clamp01(t)), -Vector3.UnitZ);
        return true;
    }
}

/// <summary>A ground plane at y = 0, for allocation runs.</summary>
internal sealed class Floor : IParticleCollisionSource
{
    private readonly GameObject _ground = new("ground");

    public bool Cast(Vector3 from, Vector3 to, float radius, int layerMask, out ParticleHit hit)
    {
        hit = default;
        if (to.Y - radius > 0f) return false;
        hit = new ParticleHit(_ground, new Vector3(to.X, 0f, to.Z), Vector3.UnitY);
        return true;
    }
}

internal sealed class CollisionLog : GameBehaviour
{
    public readonly List<string> Hits = new();

    protected internal override void OnParticleCollision(GameObject other) => Hits.Add($"{other.Name}@{Time.FrameCount}");
}

public class ParticleCollisionTests
{
    private static (ParticleSystem Flame, Wall Wall, CollisionLog FlameLog, CollisionLog EnemyLog) Scene(HeadlessHost host)
    {
        var enemy = new GameObject("enemy") { Layer = Layers.Ai };
        var wall = new Wall { Object = enemy };
        host.World.Particles.CollisionSource = wall;
        var flame = FlameJet.Build(burst: 3);
        flame.Collision.LifetimeLoss = 1f;
        return (flame, wall, flame.GameObject.AddComponent<CollisionLog>(), enemy.AddComponent<CollisionLog>());
    }

    [Theory]
    [InlineData(true, 1f, new[] { "enemy@3" }, 0)]   // the hit kills the particles, one message per frame and object
    [InlineData(true, 0f, new[] { "enemy@3", "enemy@4", "enemy@5" }, 3)] // they rest against the wall, touching it every frame
    [InlineData(false, 1f, new string[0], 3)]          // the enemy's layer is not in the mask: they fly through
    public void Particles_hitting_a_collider_raise_on_particle_collision_on_both_objects(bool enemyLayerInMask, float lifetimeLoss, string[] flameHits, int alive)
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var (flame, _, flameLog, enemyLog) = Scene(host);
        flame.Collision.LifetimeLoss = lifetimeLoss;
        flame.Collision.CollidesWith = enemyLayerInMask ? ~0 : ~(1 << Layers.Ai);
        flame.Play();
        host.Step(5); // born at z 0 in frame 1, 1 a frame at 4 units a second: at the wall in frame 3

        Assert.Equal(flameHits, flameLog.Hits);
        Assert.Equal(flameHits.Select(h => h.Replace("enemy", "flame")), enemyLog.Hits);
        Assert.Equal(alive, flame.ParticleCount);
        if (enemyLayerInMask && alive > 0)
            foreach (var p in flame.LiveParticles.ToArray()) Assert.True(p.Position.Z <= 2f);
    }

    [Fact]
    public void A_callback_can_rewrite_the_particles_of_the_system_that_hit()
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var (flame, _, _, _) = Scene(host);
        flame.Collision.LifetimeLoss = 0f;
        var zone = flame.GameObject.AddComponent<KillNear>();
        zone.System = flame;
        flame.Play();
        host.Step(3);
        Assert.Equal(3, zone.Calls);
        host.Step(); // the particles given no life in the callback die at the next step
        Assert.Equal(0, flame.ParticleCount);
        host.VerifyFailures();
    }

    [Fact]
    public void A_flame_makes_no_casts_in_a_step_whose_reach_its_source_finds_empty()
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var (flame, wall, flameLog, _) = Scene(host);
        wall.Tells = true;
        flame.Play();
        host.Step(2); // born at z 0, then a unit on: the wall at z 2 is beyond this step's reach
        Assert.Equal(1, wall.Expectations);
        Assert.Equal(0, wall.Casts);
        Assert.Equal(3, flame.ParticleCount);

        host.Step(); // the step that reaches it casts every particle, and they hit
        Assert.Equal(2, wall.Expectations);
        Assert.Equal(3, wall.Casts);
        Assert.Equal(new[] { "enemy@3" }, flameLog.Hits);
        Assert.Equal(0, flame.ParticleCount);
    }

    [Fact]
    public void Without_a_collision_source_particles_collide_with_nothing()
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var (flame, wall, flameLog, _) = Scene(host);
        host.World.Particles.CollisionSource = null;
        flame.Play();
        host.Step(5);
        Assert.Empty(flameLog.Hits);
        Assert.Equal(0, wall.Casts);
        Assert.Equal(3, flame.ParticleCount);
    }
}

internal sealed class KillNear : GameBehaviour
{
    public ParticleSystem System;
    public int Calls;
    private Particle[] _buffer;

    protected internal override void OnParticleCollision(GameObject other)
    {
        _buffer ??= new Particle[System.MaxParticles];
        int n = System.GetParticles(_buffer);
        for (int i = 0; i < n; i++)
            if (Vector3.Distance(_buffer[i].Position, other.Transform.Position + new Vector3(0f, 0f, 2f)) < 0.5f)
                _buffer[i].RemainingLifetime = 0f;
        System.SetParticles(_buffer, n);
        Calls += n;
    }
}
