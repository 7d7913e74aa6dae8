using System.Numerics;
using Engine;
using Engine.Tests.Effects;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public class QueryTests
{
    [Theory]
    [InlineData(-1, TriggerQuery.Include, "zone,grunt,wall,sensor,brute")]
    [InlineData(-1, TriggerQuery.Ignore, "grunt,wall,brute")]
    [InlineData(1 << Layers.Ai, TriggerQuery.Include, "grunt,sensor,brute")]
    [InlineData(1 << Layers.Ai, TriggerQuery.Ignore, "grunt,brute")]
    [InlineData(1 << Layers.Ui, TriggerQuery.Include, "")]
    public void Sphere_overlaps_find_live_colliders_of_the_masked_layers_in_the_order_they_joined(int mask, TriggerQuery triggers, string expected)
    {
        using var host = new HeadlessHost();
        // Placed right to left, so neither distance nor position could give the join order.
        Shape<SphereCollider>("zone", new Vector3(1.5f, 0f, 0f), trigger: true);
        Shape<CapsuleCollider>("grunt", new Vector3(1f, 0f, 0f)).GameObject.Layer = Layers.Ai;
        Shape<BoxCollider>("wall", new Vector3(0.5f, 0f, 0f));
        Shape<SphereCollider>("sensor", new Vector3(0f, 0f, 0f), trigger: true).GameObject.Layer = Layers.Ai;
        Shape<BoxCollider>("brute", new Vector3(-0.5f, 0f, 0f)).GameObject.Layer = Layers.Ai;
        Shape<BoxCollider>("far", new Vector3(9f, 0f, 0f)).GameObject.Layer = Layers.Ai;
        Shape<SphereCollider>("off", Vector3.Zero).Enabled = false;
        var hidden = Shape<SphereCollider>("hidden", Vector3.Zero);
        hidden.GameObject.SetActive(false);
        var results = new List<Collider>();

        int n = Engine.Physics.OverlapSphere(new Vector3(0.5f, 0f, 0f), 1.5f, results, mask, triggers);

        Assert.Equal(expected, string.Join(",", results.Select(c => c.Name)));
        Assert.Equal(results.Count, n);
        Assert.Equal(results, Engine.Physics.OverlapSphere(new Vector3(0.5f, 0f, 0f), 1.5f, mask, triggers));
    }

    // The search keeps each collider's trigger flag and place in the list beside its record: a switch with
    // no move, and a collider leaving before the others, must show in the next answer all the same.
    [Fact]
    public void Sphere_overlaps_hear_of_trigger_switches_and_colliders_leaving_without_anything_moving()
    {
        using var host = new HeadlessHost();
        var a = Shape<SphereCollider>("a", Vector3.Zero);
        var b = Shape<CapsuleCollider>("b", new Vector3(0.2f, 0f, 0f));
        Shape<BoxCollider>("c", new Vector3(-0.2f, 0f, 0f));
        var results = new List<Collider>();
        string Found(TriggerQuery triggers)
        {
            Engine.Physics.OverlapSphere(Vector3.Zero, 1f, results, ~0, triggers);
            return string.Join(",", results.Select(r => r.Name));
        }

        Assert.Equal("a,b,c", Found(TriggerQuery.Ignore));
        b.IsTrigger = true;
        Assert.Equal("a,c", Found(TriggerQuery.Ignore));
        Assert.Equal("a,b,c", Found(TriggerQuery.Include));
        EngineObject.DestroyImmediate(a.GameObject);
        Shape<SphereCollider>("d", Vector3.Zero);
        Assert.Equal("b,c,d", Found(TriggerQuery.Include));
        Assert.Equal("c,d", Found(TriggerQuery.Ignore));
        b.IsTrigger = false;
        Assert.Equal("b,c,d", Found(TriggerQuery.Ignore));
        host.Step();
        Assert.Equal("b,c,d", Found(TriggerQuery.Ignore));
    }

    // A blast's list meets hundreds of colliders at once, then a few more each time; it must settle at the
    // size adds would give it, not grow again at every blast a little bigger than the last.
    [Fact]
    public void A_caller_s_list_grows_as_adds_would_grow_it()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 40; i++) Shape<SphereCollider>($"ball{i}", new Vector3(i * 1f, 0f, 0f));
        var results = new List<Collider>();
        var added = new List<Collider>();
        var capacities = new List<(int Results, int Added)>();

        // How many balls each query meets: a first big one, then a few more at a time.
        foreach (int reach in new[] { 5, 6, 7, 9, 17, 18, 20, 33, 40 })
        {
            // The balls' radius is 0.5: a sphere of radius reach - 1 round the first meets reach of them.
            int n = Engine.Physics.OverlapSphere(Vector3.Zero, reach - 1f, results);
            Assert.Equal(reach, n);
            added.Clear();
            foreach (var c in results) added.Add(c);
            capacities.Add((results.Capacity, added.Capacity));
        }

        Assert.All(capacities, c => Assert.Equal(c.Added, c.Results));
    }

    public enum Pair
    {
        SpheresApart, SpheresTouching,
        CapsuleTipOverSphere, CapsuleTipCornerMissesSphere,
        CapsulesCrossed, CapsulesParallelApart,
        SphereAtBoxCorner, SphereNearBoxCornerOutside, SphereInsideRotatedBox,
        CapsuleAlongBoxEdge, CapsuleAcrossBoxCornerGap,
        BoxesEdgeToEdgeRotated, BoxesCornerGapOnlyAnEdgeAxisSeparates, BoxesStacked,
    }

    [Theory]
    [InlineData(Pair.SpheresApart, false)]
    [InlineData(Pair.SpheresTouching, true)]
    [InlineData(Pair.CapsuleTipOverSphere, true)]
    [InlineData(Pair.CapsuleTipCornerMissesSphere, false)] // the bounds overlap, the round tip does not reach
    [InlineData(Pair.CapsulesCrossed, true)]
    [InlineData(Pair.CapsulesParallelApart, false)]
    [InlineData(Pair.SphereAtBoxCorner, true)]
    [InlineData(Pair.SphereNearBoxCornerOutside, false)] // inside the box's bounds, outside the box
    [InlineData(Pair.SphereInsideRotatedBox, true)]
    [InlineData(Pair.CapsuleAlongBoxEdge, true)]
    [InlineData(Pair.CapsuleAcrossBoxCornerGap, false)]
    [InlineData(Pair.BoxesEdgeToEdgeRotated, true)]
    [InlineData(Pair.BoxesCornerGapOnlyAnEdgeAxisSeparates, false)]
    [InlineData(Pair.BoxesStacked, true)]
    public void Shape_overlaps_are_exact(Pair pair, bool overlaps)
    {
        using var host = new HeadlessHost();
        var (a, b) = Build(pair);
        Assert.Equal(overlaps, ShapeMath.Overlaps(a.ComputeShape(), b.ComputeShape()));
        Assert.Equal(overlaps, ShapeMath.Overlaps(b.ComputeShape(), a.ComputeShape()));
    }

    private static (Collider, Collider) Build(Pair pair)
    {
        var yaw45 = MathUtil.Euler(new Vector3(0f, 45f, 0f));
        switch (pair)
        {
            case Pair.SpheresApart: return (Sphere(0f, 0f, 0f, 0.5f), Sphere(1.01f, 0f, 0f, 0.5f));
            case Pair.SpheresTouching: return (Sphere(0f, 0f, 0f, 0.5f), Sphere(0.99f, 0f, 0f, 0.5f));
            case Pair.CapsuleTipOverSphere: return (Capsule(0f, 0f, 0f, 0.25f, 2f, 1), Sphere(0f, 1.45f, 0f, 0.5f)); // tip at 1, ball from 0.95
            case Pair.CapsuleTipCornerMissesSphere: return (Capsule(0f, 0f, 0f, 0.25f, 2f, 1), Sphere(0.45f, 1.2f, 0f, 0.3f)); // 0.64 from the tip's core, 0.55 needed
            case Pair.CapsulesCrossed: return (Capsule(0f, 0f, 0f, 0.2f, 3f, 0), Capsule(0f, 0.35f, 0f, 0.2f, 3f, 2));
            case Pair.CapsulesParallelApart: return (Capsule(0f, 0f, 0f, 0.2f, 3f, 0), Capsule(0f, 0.41f, 0f, 0.2f, 3f, 0));
            case Pair.SphereAtBoxCorner: return (Box(0f, 0f, 0f, Vector3.One), Sphere(0.8f, 0.8f, 0.8f, 0.55f)); // corner 0.52 away
            case Pair.SphereNearBoxCornerOutside: return (Box(0f, 0f, 0f, Vector3.One), Sphere(0.8f, 0.8f, 0.8f, 0.5f));
            case Pair.SphereInsideRotatedBox:
            {
                var box = Box(0f, 0f, 0f, new Vector3(4f, 0.2f, 0.2f));
                box.Transform.Rotation = yaw45;
                return (box, Sphere(1.2f, 0f, -1.2f, 0.05f)); // on the box's long axis, turned 45 degrees
            }
            case Pair.CapsuleAlongBoxEdge: return (Box(0f, 0f, 0f, Vector3.One), Capsule(0.7f, 0.7f, 0f, 0.3f, 3f, 2)); // 0.283 from the edge
            case Pair.CapsuleAcrossBoxCornerGap: return (Box(0f, 0f, 0f, Vector3.One), Capsule(0.75f, 0.75f, 0f, 0.3f, 3f, 2)); // 0.354 from it
            case Pair.BoxesEdgeToEdgeRotated:
            {
                var b = Box(1.2f, 0f, 0f, Vector3.One);
                b.Transform.Rotation = yaw45; // reaches 0.707 back along x, to 0.493
                return (Box(0f, 0f, 0f, Vector3.One), b);
            }
            case Pair.BoxesCornerGapOnlyAnEdgeAxisSeparates:
            {
                // Two cubes turned about different axes, edge towards edge: on every face axis of either cube their
                // shadows overlap; only the cross axis of the two edges separates them.
                var a = Box(0f, 0f, 0f, Vector3.One);
                a.Transform.Rotation = MathUtil.Euler(new Vector3(0f, 0f, 45f));
                var b = Box(1.5f, 0f, 0f, Vector3.One); // edges 0.707 and 0.793 out along x
                b.Transform.Rotation = MathUtil.Euler(new Vector3(0f, 45f, 0f));
                return (a, b);
            }
            default: return (Box(0f, 0f, 0f, Vector3.One), Box(0.3f, 1f, 0.2f, Vector3.One));
        }
    }

    private static SphereCollider Sphere(float x, float y, float z, float r)
    {
        var s = Shape<SphereCollider>("sphere", new Vector3(x, y, z));
        s.Radius = r;
        return s;
    }

    private static CapsuleCollider Capsule(float x, float y, float z, float r, float height, int direction)
    {
        var c = Shape<CapsuleCollider>("capsule", new Vector3(x, y, z));
        c.Radius = r;
        c.Height = height;
        c.Direction = direction;
        return c;
    }

    private static BoxCollider Box(float x, float y, float z, Vector3 size)
    {
        var b = Shape<BoxCollider>("box", new Vector3(x, y, z));
        b.Size = size;
        return b;
    }

    [Fact]
    public void Scale_and_centre_shape_the_collider_and_its_bounds()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        var capsule = child.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Radius = 0.25f;
        capsule.Height = 2f;

        var bounds = capsule.Bounds;

        // Height 2 x 6 = 12 along y around y = 6; radius 0.25 x 2 = 0.5 across.
        Assert.Equal(new Vector3(10f, 6f, 0f), bounds.Center);
        Assert.Equal(new Vector3(0.5f, 6f, 0.5f), bounds.Extents);
        Assert.Equal(new Vector3(10.5f, 6f, 0f), capsule.ClosestPointOnBounds(new Vector3(20f, 6f, 0f)));
    }

    [Theory]
    [InlineData(0f, 3f, true, 2.5f, 0f, 1f)]        // straight down onto the ground's top at y = 0, radius 0.5 above it
    [InlineData(4f, 1f, true, 1.5f, -1f, 0f)]       // into the wall's face at x = 2
    [InlineData(4f, 1f, false, 0f, 0f, 0f)]         // the wall's layer masked out, and the ray runs above the ground
    public void Rays_and_ball_casts_stop_at_the_first_surface(float dirX, float fromY, bool wallInMask, float distance, float normalX, float normalY)
    {
        using var host = new HeadlessHost();
        Ground();
        var wall = Shape<BoxCollider>("wall", new Vector3(3f, 1f, 0f));
        wall.Size = new Vector3(2f, 2f, 2f);
        wall.GameObject.Layer = Layers.Ai;
        Shape<SphereCollider>("zone", new Vector3(0f, 1f, 0f), trigger: true); // on both rays, passed by the ball casts
        var direction = dirX > 0f ? Vector3.UnitX : -Vector3.UnitY;
        int mask = wallInMask ? ~0 : ~(1 << Layers.Ai);

        bool hit = Engine.Physics.SphereCast(new Vector3(0f, fromY, 0f), 0.5f, direction, out var found, 20f, mask, TriggerQuery.Ignore);

        Assert.Equal(distance > 0f, hit);
        if (!hit) return;
        Assert.Equal(distance, found.Distance, 2);
        Assert.Equal(new Vector3(normalX, normalY, 0f), found.Normal);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, fromY, 0f), direction, out var ray, 20f, mask, TriggerQuery.Include));
        Assert.Equal("zone", ray.Collider.Name); // triggers count when asked
    }

    [Fact]
    public void Particles_collide_with_the_worlds_solid_colliders()
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var wall = Shape<BoxCollider>("wall", new Vector3(0f, 0f, 2.5f));
        wall.Size = new Vector3(4f, 4f, 1f);
        Shape<BoxCollider>("mist", new Vector3(0f, 0f, 1f), trigger: true).Size = new Vector3(4f, 4f, 0.2f);
        Assert.Same(host.World.Physics.ParticleCaster, host.World.Particles.CollisionSource);
        var flame = FlameJet.Build(burst: 3);
        var hits = wall.GameObject.AddComponent<ParticleHits>();

        flame.Play();
        host.Step(5); // a unit a frame: the wall's face at z = 2 is reached in the third frame; the trigger is flown through

        Assert.Equal(new[] { "flame@3", "flame@4", "flame@5" }, hits.Hits);
        foreach (var p in flame.LiveParticles.ToArray()) Assert.Equal(2f, p.Position.Z, 3);
    }

    [Theory]
    [InlineData(false)] // the screen's collider switched off
    [InlineData(true)]  // the screen's object switched off
    public void Particles_fly_through_a_switched_off_collider_and_hit_it_again_once_it_is_back_on(bool wholeObject)
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var wall = Shape<BoxCollider>("wall", new Vector3(0f, 0f, 4.5f));
        wall.Size = new Vector3(4f, 4f, 1f);
        var screen = Shape<BoxCollider>("screen", new Vector3(0f, 0f, 2.5f));
        screen.Size = new Vector3(4f, 4f, 1f);
        void SwitchScreen(bool on)
        {
            if (wholeObject) screen.GameObject.SetActive(on);
            else screen.Enabled = on;
        }
        var flame = FlameJet.Build(burst: 1);
        var wallHits = wall.GameObject.AddComponent<ParticleHits>();
        var screenHits = screen.GameObject.AddComponent<ParticleHits>();

        SwitchScreen(false);
        flame.Play();
        host.Step(5); // through where the screen stands, against the wall's face at z = 4 from the fifth frame
        Assert.Empty(screenHits.Hits);
        Assert.Equal(new[] { "flame@5" }, wallHits.Hits);

        SwitchScreen(true);
        flame.Clear();
        flame.Emit(1); // from the start again: the screen's face at z = 2 stops it in the second frame
        host.Step(2);
        Assert.Equal(new[] { "flame@7" }, screenHits.Hits);
    }
}

internal sealed class ParticleHits : GameBehaviour
{
    public readonly List<string> Hits = new();
    protected internal override void OnParticleCollision(GameObject other) => Hits.Add($"{other.Name}@{Time.FrameCount}");
}
