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
    // seed, colliders, rounds of changes, arena half-width, share of bodies the solver moves (shots)
    [InlineData(1UL, 120, 60, 12f, 0f)]   // spread over a few cells
    [InlineData(7UL, 200, 40, 3f, 0f)]    // bunched: many to a cell
    [InlineData(42UL, 80, 80, 60f, 0f)]   // far apart, with long jumps
    [InlineData(3UL, 150, 80, 6f, 0.6f)]  // shots among them, flying, sleeping, switched to kinematic and back
    [InlineData(11UL, 100, 80, 20f, 1f)]  // every body a shot's
    public void Sphere_overlaps_through_the_grid_answer_as_testing_every_collider_does_while_colliders_move(ulong seed, int count, int rounds, float halfWidth, float simulated)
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
        for (int i = 0; i < count; i++) colliders.Add(NewCollider(rng, parents, halfWidth, simulated, $"c{i}"));
        var results = new List<Collider>();
        var withBodies = new List<Collider>();
        var bodies = new List<Rigidbody>();
        int queries = 0, found = 0, casts = 0;

        for (int round = 0; round < rounds; round++)
        {
            int changes = 1 + rng.Below(12);
            for (int k = 0; k < changes; k++) Change(rng, colliders, parents, halfWidth, simulated, ref count);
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
                // The same search handing over what each collider's object carries (here its body, if any).
                host.World.Physics.OverlapSphere(center, radius, withBodies, bodies, mask, triggers);
                Assert.Equal(results, withBodies);
                Assert.Equal(results.Select(c => c.GetComponent<Rigidbody>()), bodies);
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

    private static Collider NewCollider(SplitMix rng, List<Transform> parents, float halfWidth, float simulated, string name)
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
        // Where there are shots, there are more triggers and more bodies.
        c.IsTrigger = rng.Chance(simulated > 0f ? 0.5f : 0.25f);
        if (rng.Chance(simulated > 0f ? 0.6f : 0.2f))
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            if (simulated > 0f && rng.Chance(simulated)) Fly(rng, rb);
        }
        return c;
    }

    /// <summary>Hands a body to the solver as a shot: no gravity, flying slowly along the ground.</summary>
    private static void Fly(SplitMix rng, Rigidbody rb)
    {
        rb.IsKinematic = false;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(rng.Range(-2f, 2f), 0f, rng.Range(-2f, 2f));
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

    private static void Change(SplitMix rng, List<Collider> colliders, List<Transform> parents, float halfWidth, float simulated, ref int made)
    {
        int i = rng.Below(colliders.Count);
        var c = colliders[i];
        switch (rng.Below(simulated > 0f ? 14 : 12))
        {
            case 12: // a body switched between kinematic and simulated
                var rb = c == null ? null : c.GetComponent<Rigidbody>();
                if (rb == null) break;
                if (rb.IsKinematic) Fly(rng, rb);
                else rb.IsKinematic = true;
                break;
            case 13: // a shot stopped and left to sleep, then put somewhere by code
                var sleeper = c == null ? null : c.GetComponent<Rigidbody>();
                if (sleeper == null || sleeper.IsKinematic) break;
                sleeper.Sleep();
                if (rng.Chance(0.5f)) c.Transform.Position = RandomPoint(rng, halfWidth);
                break;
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
                colliders.Add(NewCollider(rng, parents, halfWidth, simulated, $"c{made++}"));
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
