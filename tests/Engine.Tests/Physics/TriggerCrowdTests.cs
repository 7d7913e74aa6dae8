using System.Numerics;
using Engine;
using TestSupport;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// A seeded crowd of triggers and bodies milling about, switched on and off, resized and destroyed: every
/// step each collider hears the callbacks that testing every pair of colliders in the plain way gives, in
/// the same order.
/// </summary>
public class TriggerCrowdTests
{
    private const int Frames = 150;

    [Theory]
    // seed, colliders, half-width of the patch they mill about on, whether each one destroyed makes way for a newcomer
    [InlineData(5UL, 50, 2.5f, false)]   // bunched, as at the base: each touches several others
    [InlineData(17UL, 80, 6f, false)]    // spread over many cells, in negative ones too
    [InlineData(29UL, 36, 1.2f, false)]  // packed: nearly everything touches everything
    [InlineData(41UL, 50, 2f, true)]     // bunched, newcomers taking the places of the destroyed among their partners
    public void A_milling_crowd_hears_what_testing_every_pair_gives_in_the_same_order(ulong seed, int count, float halfWidth, bool replace)
    {
        using var host = new HeadlessHost();
        var rng = new SplitMix(seed);
        var journal = new List<string>();
        var all = new List<Collider>();
        for (int i = 0; i < count; i++) all.Add(Member(rng, i, halfWidth, journal));

        var begun = new List<(Collider A, Collider B)>();
        var last = new List<Bounds?>();
        for (int i = 0; i < count; i++) last.Add(null);
        int enters = 0, exits = 0;
        for (int frame = 1; frame <= Frames; frame++)
        {
            if (frame > 1) Disturb(all, rng, replace ? () => Member(rng, all.Count, halfWidth, journal) : null);
            while (last.Count < all.Count) last.Add(null);
            var expected = Expect(all, begun, last);
            journal.Clear();

            host.Step();

            Assert.True(expected.SequenceEqual(journal), $"frame {frame}: expected\n{string.Join("\n", expected)}\nbut heard\n{string.Join("\n", journal)}");
            enters += journal.Count(e => e.Contains(" enter "));
            exits += journal.Count(e => e.Contains(" exit "));
            for (int i = 0; i < all.Count; i++) last[i] = all[i].IsLive ? all[i].Bounds : null;
        }
        Assert.True(enters > 40 && exits > 40, $"the crowd made and broke contacts ({enters} enters, {exits} exits)");
        host.VerifyFailures();
    }

    [Fact]
    public void Contacts_that_keep_beginning_and_ending_in_a_crowd_allocate_nothing_once_their_round_has_run()
    {
        using var host = new HeadlessHost();
        var rng = new SplitMix(23UL);
        var counters = new List<ContactCounter>();
        for (int i = 0; i < 60; i++)
        {
            var body = Shape<CapsuleCollider>($"e{i}", new Vector3(rng.Range(-3f, 3f), 0f, rng.Range(-3f, 3f)));
            Body(body, kinematic: true);
        }
        // Shots sweeping to and fro through the crowd, and a zone over part of it that comes and goes.
        var shots = new List<Transform>();
        for (int i = 0; i < 12; i++)
        {
            var shot = Shape<SphereCollider>($"shot{i}", Vector3.Zero, trigger: true);
            shot.Radius = 0.3f;
            counters.Add(shot.GameObject.AddComponent<ContactCounter>());
            shots.Add(shot.Transform);
        }
        var zone = Shape<BoxCollider>("zone", new Vector3(1f, 0f, 0f), trigger: true);
        zone.Size = new Vector3(3f, 2f, 3f);
        counters.Add(zone.GameObject.AddComponent<ContactCounter>());
        var physics = host.World.Physics;
        const int round = 120;
        void Run()
        {
            for (int f = 0; f < round; f++)
            {
                for (int i = 0; i < shots.Count; i++)
                    shots[i].Position = new Vector3(3.5f * MathF.Sin(f * MathF.Tau / round + i), 0f, -3f + 0.5f * i);
                if (f % 60 == 0) zone.Enabled = !zone.Enabled;
                physics.Step(PhysicsWorld.FixedTimeStep);
            }
        }
        // Twice, the second from where the first left off, as the measured one starts: then the measured
        // round's contacts come and go as before, and only growth could allocate.
        Run();
        Run();
        int enters = counters.Sum(c => c.Enters), exits = counters.Sum(c => c.Exits);

        // Every round after those plays the same again, so a round can be measured once more.
        long allocated = SteadyAllocation.Least(Run);

        Assert.Equal(0, allocated);
        Assert.True(counters.Sum(c => c.Enters) - enters > 100 && counters.Sum(c => c.Exits) - exits > 100, "contacts began and ended all through the round");
    }

    /// <summary>One of the crowd: a sphere, box or capsule, a trigger or not, on a kinematic body or not, writing in the shared journal.</summary>
    private static Collider Member(SplitMix rng, int i, float halfWidth, List<string> journal)
    {
        var at = new Vector3(rng.Range(-halfWidth, halfWidth), rng.Range(-0.3f, 0.3f), rng.Range(-halfWidth, halfWidth));
        Collider c = rng.Below(3) switch
        {
            0 => Shape<SphereCollider>($"s{i}", at, trigger: rng.Chance(0.5f)),
            1 => Shape<BoxCollider>($"b{i}", at, trigger: rng.Chance(0.5f)),
            _ => Shape<CapsuleCollider>($"c{i}", at, trigger: rng.Chance(0.5f)),
        };
        c.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(rng.Range(0f, 6.3f), rng.Range(-0.5f, 0.5f), 0f);
        Resize(c, rng);
        if (rng.Chance(0.7f)) Body(c, kinematic: true);
        c.GameObject.AddComponent<ContactJournal>().Journal = journal;
        return c;
    }

    /// <summary>
    /// Moves most of the crowd a little (less than a sweep's sample spacing), and now and then switches,
    /// resizes or destroys one; with <paramref name="newcomer"/>, each destroyed one is followed by a new one.
    /// </summary>
    private static void Disturb(List<Collider> all, SplitMix rng, Func<Collider> newcomer = null)
    {
        foreach (var c in all)
        {
            if (c.destroyed || !rng.Chance(0.7f)) continue;
            c.Transform.Position += new Vector3(rng.Range(-0.08f, 0.08f), rng.Range(-0.02f, 0.02f), rng.Range(-0.08f, 0.08f));
        }
        for (int n = 0; n < 3; n++)
        {
            var c = all[rng.Below(all.Count)];
            if (c.destroyed) continue;
            switch (rng.Below(10))
            {
                case 0: case 1: c.Enabled = !c.Enabled; break;
                case 2: case 3: c.GameObject.SetActive(!c.GameObject.ActiveSelf); break;
                case 4: case 5: case 6: Resize(c, rng); break;
                case 7: c.IsTrigger = !c.IsTrigger; break;
                case 8:
                    if (!rng.Chance(newcomer == null ? 0.3f : 0.8f)) break;
                    EngineObject.DestroyImmediate(c.GameObject);
                    if (newcomer != null) all.Add(newcomer());
                    break;
            }
        }
    }

    /// <summary>No part thinner than 0.5, so a step's moves stay within one sample of the sweep.</summary>
    private static void Resize(Collider c, SplitMix rng)
    {
        switch (c)
        {
            case SphereCollider s: s.Radius = rng.Range(0.25f, 0.6f); break;
            case BoxCollider b: b.Size = new Vector3(rng.Range(0.5f, 1.2f), rng.Range(0.5f, 1.2f), rng.Range(0.5f, 1.2f)); break;
            case CapsuleCollider k:
                k.Radius = rng.Range(0.25f, 0.45f);
                k.Height = rng.Range(1f, 2f);
                k.Direction = rng.Below(3);
                break;
        }
    }

    /// <summary>
    /// The step's callbacks the plain way: every pair tested where it stands. Lasting and ended contacts
    /// in the order they began (an exit only to a side still live), then the new ones in the order a sweep
    /// along x meets them; each told to the collider that joined first, then to the other.
    /// </summary>
    private static List<string> Expect(List<Collider> all, List<(Collider A, Collider B)> begun, List<Bounds?> last)
    {
        var touching = new HashSet<(Collider, Collider)>();
        var fresh = new List<(Collider A, Collider B)>();
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                Collider a = all[i], b = all[j];
                if (!a.IsLive || !b.IsLive || (!a.IsTrigger && !b.IsTrigger)) continue;
                if (a.AttachedRigidbody == null && b.AttachedRigidbody == null) continue;
                if (!ShapeMath.Overlaps(a.ComputeShape(), b.ComputeShape())) continue;
                touching.Add((a, b));
                if (!begun.Contains((a, b))) fresh.Add((a, b));
            }

        var expected = new List<string>();
        var kept = new List<(Collider A, Collider B)>();
        foreach (var (a, b) in begun)
        {
            if (touching.Contains((a, b)))
            {
                expected.Add($"{a.Name} stay {b.Name}");
                expected.Add($"{b.Name} stay {a.Name}");
                kept.Add((a, b));
                continue;
            }
            if (a.IsLive) expected.Add($"{a.Name} exit {b.Name}");
            if (b.IsLive) expected.Add($"{b.Name} exit {a.Name}");
        }

        float SweepMinX(Collider c)
        {
            var now = c.ComputeShape().Bounds;
            var before = last[all.IndexOf(c)];
            if (before == null) return now.Min.X;
            return Bounds.FromMinMax(Vector3.Min(before.Value.Min, now.Min), Vector3.Max(before.Value.Max, now.Max)).Min.X;
        }
        (float X, int Order) Key(Collider c) => (SweepMinX(c), all.IndexOf(c));
        var ordered = fresh
            .Select(p =>
            {
                var (ka, kb) = (Key(p.A), Key(p.B));
                bool aFirst = ka.X < kb.X || (ka.X.CompareTo(kb.X) == 0 && ka.Order < kb.Order);
                return (p, low: aFirst ? ka : kb, high: aFirst ? kb : ka);
            })
            .OrderBy(e => e.low.X).ThenBy(e => e.low.Order).ThenBy(e => e.high.X).ThenBy(e => e.high.Order);
        foreach (var (p, _, _) in ordered)
        {
            expected.Add($"{p.A.Name} enter {p.B.Name}");
            expected.Add($"{p.B.Name} enter {p.A.Name}");
            kept.Add(p);
        }
        begun.Clear();
        begun.AddRange(kept);
        return expected;
    }
}
