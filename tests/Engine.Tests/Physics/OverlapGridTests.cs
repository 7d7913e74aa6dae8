using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// Sphere overlaps and casts go through a grid kept as colliders move; whatever moved, switched or changed
/// size between two queries, the answer is the one testing every collider where it stands would give, in
/// the order the colliders joined the world (a cast's tie going to the one that joined first).
/// </summary>
public class OverlapGridTests
{
    [Theory]
    // seed, colliders, rounds of changes, arena half-width
    [InlineData(1UL, 120, 60, 12f)]   // spread over a few cells
    [InlineData(7UL, 200, 40, 3f)]    // bunched: many to a cell
    [InlineData(42UL, 80, 80, 60f)]   // far apart, with long jumps
    public void Sphere_overlaps_through_the_grid_answer_as_testing_every_collider_does_while_colliders_move(ulong seed, int count, int rounds, float halfWidth)
    {
        using var host = new HeadlessHost();
        var rng = new SplitMix(seed);
        var colliders = new List<Collider>();
        var parents = new List<Transform>();
        for (int i = 0; i < 12; i++)
        {
            var parent = new GameObject($"parent{i}").Transform;
            parent.Position = RandomPoint(rng, halfWidth);
            parents.Add(parent);
        }
        for (int i = 0; i < count; i++) colliders.Add(NewCollider(rng, parents, halfWidth, $"c{i}"));
        var results = new List<Collider>();
        int queries = 0, found = 0, casts = 0;

        for (int round = 0; round < rounds; round++)
        {
            int changes = 1 + rng.Below(12);
            for (int k = 0; k < changes; k++) Change(rng, colliders, parents, halfWidth, ref count);
            // Some rounds run a frame, so the step's own use of the grid comes between queries too.
            if (rng.Chance(0.3f)) host.Step();

            for (int q = 0; q < 4; q++)
            {
                var center = RandomPoint(rng, halfWidth * 1.2f);
                float radius = rng.Chance(0.1f) ? rng.Range(50f, 400f) : rng.Range(0f, halfWidth * 0.6f);
                // Every layer, one, or two of them.
                int mask = rng.Chance(0.5f) ? ~0 : rng.Chance(0.5f) ? 1 << rng.Below(3) : (1 << rng.Below(3)) | (1 << rng.Below(3));
                var triggers = rng.Chance(0.5f) ? TriggerQuery.Include : TriggerQuery.Ignore;

                // A cast first, short or across the whole patch, then an overlap from the same point.
                var direction = new Vector3(rng.Range(-1f, 1f), rng.Range(-0.3f, 0.3f), rng.Range(-1f, 1f));
                float distance = rng.Chance(0.2f) ? 1000f : rng.Range(0.5f, halfWidth);
                float ball = rng.Chance(0.5f) ? 0f : rng.Range(0.05f, 1f);
                bool hit = host.World.Physics.SphereCast(center, ball, direction, out var cast, distance, mask, triggers);
                var nearest = NearestByBruteForce(colliders, center, ball, direction, distance, mask, triggers, out float at);
                Assert.Equal(nearest?.Name, hit ? cast.Collider.Name : null);
                if (hit) Assert.Equal(at, cast.Distance);
                if (hit) casts++;

                host.World.Physics.OverlapSphere(center, radius, results, mask, triggers);

                var expected = BruteForce(colliders, center, radius, mask, triggers);
                Assert.Equal(expected.Select(c => c.Name), results.Select(c => c.Name));
                queries++;
                found += results.Count;
            }
        }
        Assert.True(found > queries, "the queries found colliders, not only empty answers");
        Assert.True(casts > 0, "some casts met colliders");
        host.VerifyFailures();
    }

    /// <summary>Every collider of the scene tested where its transforms put it now, in creation order.</summary>
    private static List<Collider> BruteForce(List<Collider> all, Vector3 center, float radius, int mask, TriggerQuery triggers)
    {
        var hits = new List<Collider>();
        foreach (var c in all)
        {
            if (c == null || !c.IsLive || (mask & (1 << c.GameObject.Layer)) == 0) continue;
            if (c.IsTrigger && triggers == TriggerQuery.Ignore) continue;
            if (ShapeMath.OverlapsSphere(c.ComputeShape(), center, radius)) hits.Add(c);
        }
        return hits;
    }

    /// <summary>The first collider a ball meets testing every one in creation order, the earlier winning a tie.</summary>
    private static Collider NearestByBruteForce(List<Collider> all, Vector3 from, float radius, Vector3 direction, float distance, int mask, TriggerQuery triggers, out float at)
    {
        var to = from + Vector3.Normalize(direction) * distance;
        Collider best = null;
        float bestFraction = float.MaxValue;
        foreach (var c in all)
        {
            if (c == null || !c.IsLive || (mask & (1 << c.GameObject.Layer)) == 0) continue;
            if (c.IsTrigger && triggers == TriggerQuery.Ignore) continue;
            if (!ShapeMath.Cast(c.ComputeShape(), from, to, radius, out float f, out _, out _) || f >= bestFraction) continue;
            best = c;
            bestFraction = f;
        }
        at = bestFraction * Vector3.Distance(from, to);
        return best;
    }

    private static Collider NewCollider(SplitMix rng, List<Transform> parents, float halfWidth, string name)
    {
        var go = new GameObject(name, rng.Chance(0.4f) ? parents[rng.Below(parents.Count)] : null);
        go.Layer = rng.Below(3);
        go.Transform.Position = RandomPoint(rng, halfWidth);
        go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(rng.Range(0f, 6.3f), rng.Range(0f, 6.3f), 0f);
        if (rng.Chance(0.2f)) go.Transform.LocalScale = new Vector3(rng.Range(0.5f, 2f));
        Collider c = rng.Below(3) switch
        {
            0 => go.AddComponent<SphereCollider>(),
            1 => go.AddComponent<BoxCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        Resize(rng, c);
        c.IsTrigger = rng.Chance(0.25f);
        if (rng.Chance(0.2f)) go.AddComponent<Rigidbody>().IsKinematic = true;
        return c;
    }

    private static void Resize(SplitMix rng, Collider c)
    {
        switch (c)
        {
            case SphereCollider s: s.Radius = rng.Range(0.1f, 1.5f); break;
            case BoxCollider b: b.Size = new Vector3(rng.Range(0.1f, 3f), rng.Range(0.1f, 3f), rng.Range(0.1f, 3f)); break;
            case CapsuleCollider k:
                k.Radius = rng.Range(0.1f, 0.8f);
                k.Height = rng.Range(0.5f, 4f);
                k.Direction = rng.Below(3);
                break;
        }
        if (rng.Chance(0.3f)) c.Center = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
    }

    private static void Change(SplitMix rng, List<Collider> colliders, List<Transform> parents, float halfWidth, ref int made)
    {
        int i = rng.Below(colliders.Count);
        var c = colliders[i];
        switch (rng.Below(12))
        {
            case 0: // a parent walks, taking its children along
                parents[rng.Below(parents.Count)].Position += new Vector3(rng.Range(-1f, 1f), 0f, rng.Range(-1f, 1f));
                break;
            case 1: // a parent turns or grows
                var p = parents[rng.Below(parents.Count)];
                p.Rotation = Quaternion.CreateFromYawPitchRoll(rng.Range(0f, 6.3f), 0f, 0f);
                if (rng.Chance(0.3f)) p.LocalScale = new Vector3(rng.Range(0.5f, 2f));
                break;
            case 2: // a step's worth of walking
                if (c == null) break;
                c.Transform.LocalPosition += new Vector3(rng.Range(-0.3f, 0.3f), 0f, rng.Range(-0.3f, 0.3f));
                break;
            case 3: // put somewhere else altogether
                if (c == null) break;
                c.Transform.Position = RandomPoint(rng, halfWidth);
                break;
            case 4: // handed to another parent, or let go
                if (c == null) break;
                c.Transform.SetParent(rng.Chance(0.3f) ? null : parents[rng.Below(parents.Count)], rng.Chance(0.5f));
                break;
            case 5:
                if (c == null) break;
                c.Enabled = !c.Enabled;
                break;
            case 6:
                if (c == null) break;
                c.GameObject.SetActive(!c.GameObject.ActiveSelf);
                break;
            case 7:
                if (c == null) break;
                Resize(rng, c);
                break;
            case 8: // a switched-off collider moved while nobody watched it, then switched back on
                if (c == null) break;
                c.Enabled = false;
                c.Transform.Position = RandomPoint(rng, halfWidth);
                c.Enabled = true;
                break;
            case 9: // gone at once, and a new one in its place at the end of the order
                if (c == null) break;
                EngineObject.DestroyImmediate(c.GameObject);
                colliders[i] = null;
                colliders.Add(NewCollider(rng, parents, halfWidth, $"c{made++}"));
                break;
            case 10: // turned where it stands, mostly within the cells it had
                if (c == null) break;
                c.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(rng.Range(0f, 6.3f), rng.Range(0f, 6.3f), 0f);
                break;
            default:
                if (c == null) break;
                c.GameObject.Layer = rng.Below(3);
                c.IsTrigger = !c.IsTrigger;
                break;
        }
    }

    private static Vector3 RandomPoint(SplitMix rng, float halfWidth) =>
        new(rng.Range(-halfWidth, halfWidth), rng.Range(-1f, 2f), rng.Range(-halfWidth, halfWidth));
}
