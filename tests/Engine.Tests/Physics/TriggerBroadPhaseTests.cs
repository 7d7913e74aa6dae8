using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>Trigger contacts in crowds: each touching pair is found once, wherever the pair stands, and none that does not touch.</summary>
public class TriggerBroadPhaseTests
{
    [Theory]
    // columns, rows, spacing, radius, origin x, origin z
    [InlineData(12, 12, 0.7f, 0.4f, 0f, 0f)]        // bunched: each overlaps its neighbours, across many cells
    [InlineData(10, 10, 0.7f, 0.4f, -3.1f, -5.3f)]  // the same across the axes, in negative cells
    [InlineData(8, 8, 1.9f, 1f, 0.05f, 0.05f)]      // spread wider than a cell, pairs straddling the cell borders
    [InlineData(6, 6, 3f, 1.4f, -9f, 4f)]           // far apart: no contact but a diagonal's
    [InlineData(5, 5, 0.3f, 3f, 0f, 0f)]            // spheres larger than a cell, all overlapping
    public void Every_overlapping_pair_of_a_crowd_of_triggers_enters_once_and_no_other_pair_does(int columns, int rows, float spacing, float radius, float x0, float z0)
    {
        using var host = new HeadlessHost();
        var spheres = new List<SphereCollider>();
        var logs = new List<TriggerLog>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                // A little stagger, so the rows do not all share their edges.
                var at = new Vector3(x0 + c * spacing + 0.13f * (r % 3), 0f, z0 + r * spacing);
                var sphere = Shape<SphereCollider>($"s{spheres.Count}", at, trigger: true);
                sphere.Radius = radius;
                Body(sphere, kinematic: true);
                spheres.Add(sphere);
                logs.Add(Log(sphere));
            }

        host.Step();

        int contacts = 0;
        for (int i = 0; i < spheres.Count; i++)
        {
            var expected = new List<string>();
            for (int j = 0; j < spheres.Count; j++)
            {
                if (i == j) continue;
                if (Vector3.Distance(spheres[i].Transform.Position, spheres[j].Transform.Position) <= 2f * radius - 1e-3f)
                {
                    expected.Add($"enter s{j} 1");
                    if (j > i) contacts++;
                }
            }
            Assert.Equal(expected.OrderBy(e => e), logs[i].Entries.OrderBy(e => e));
        }
        Assert.Equal(contacts, host.World.Physics.TriggerContactCount);
        host.VerifyFailures();
    }

    [Fact]
    public void Contacts_that_begin_in_one_step_are_entered_in_order_along_x_whatever_order_the_colliders_joined_in()
    {
        using var host = new HeadlessHost();
        // Far apart, so each stands in a cell of its own; joined out of order along x.
        foreach (float x in new[] { 9f, -7f, 3f, -1.5f, 14f })
        {
            var s = Shape<SphereCollider>($"x{x}", new Vector3(x, 0f, 0f));
            Body(s, kinematic: true);
        }
        var sweep = Shape<BoxCollider>("sweep", new Vector3(3.5f, 0f, 0f), trigger: true);
        sweep.Size = new Vector3(24f, 1f, 1f);
        sweep.Enabled = false;
        var log = Log(sweep);
        host.Step();

        sweep.Enabled = true;
        host.Step();

        Assert.Equal(new[] { "enter x-7 2", "enter x-1.5 2", "enter x3 2", "enter x9 2", "enter x14 2" }, log.Entries);
    }

    [Fact]
    public void A_trigger_as_large_as_the_arena_touches_every_body_in_it_and_a_body_far_outside_it_does_not()
    {
        using var host = new HeadlessHost();
        var area = Shape<BoxCollider>("area", Vector3.Zero, trigger: true);
        area.Size = new Vector3(200f, 2f, 200f);
        var log = Log(area);
        var names = new List<string>();
        foreach (var at in new[] { new Vector3(-95f, 0f, 95f), new Vector3(0f, 0f, 0f), new Vector3(60f, 0f, -80f), new Vector3(500f, 0f, 0f) })
        {
            var s = Shape<SphereCollider>($"at{at.X}", at);
            Body(s, kinematic: true);
            if (at.X < 200f) names.Add($"enter at{at.X} 1");
        }

        host.Step();

        Assert.Equal(names.OrderBy(n => n), log.Entries.OrderBy(n => n));
    }

    [Theory]
    // seed, colliders, half-width of the patch they stand on
    [InlineData(3UL, 40, 3f)]   // bunched: most touch several others
    [InlineData(11UL, 60, 8f)]  // spread over many cells
    public void Contacts_that_begin_together_in_a_crowd_are_entered_in_sweep_order_of_their_first_then_second_collider(ulong seed, int count, float halfWidth)
    {
        using var host = new HeadlessHost();
        var rng = new SplitMix(seed);
        var journal = new List<string>();
        var all = new List<Collider>();
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(rng.Range(-halfWidth, halfWidth), 0f, rng.Range(-halfWidth, halfWidth));
            Collider c = rng.Chance(0.5f) ? Shape<SphereCollider>($"s{i}", at, trigger: rng.Chance(0.6f)) : Shape<BoxCollider>($"b{i}", at, trigger: rng.Chance(0.6f));
            if (rng.Chance(0.7f)) Body(c, kinematic: true);
            c.GameObject.AddComponent<EnterJournal>().Journal = journal;
            c.Enabled = false;
            all.Add(c);
        }
        host.Step();
        foreach (var c in all) c.Enabled = true;

        host.Step();

        // The order a sweep along x gives: colliders by the left edge of their box, then by the order
        // they joined; pairs by their first collider in that order, then by their second. Each contact
        // is told to the one that joined first, then to the other.
        var swept = all.OrderBy(c => c.Bounds.Min.X).ThenBy(c => all.IndexOf(c)).ToList();
        var expected = new List<string>();
        for (int i = 0; i < swept.Count; i++)
            for (int j = i + 1; j < swept.Count; j++)
            {
                Collider a = swept[i], b = swept[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.AttachedRigidbody == null && b.AttachedRigidbody == null) continue;
                if (!ShapeMath.Overlaps(a.ComputeShape(), b.ComputeShape())) continue;
                var (first, second) = all.IndexOf(a) < all.IndexOf(b) ? (a, b) : (b, a);
                expected.Add($"{first.Name}>{second.Name}");
                expected.Add($"{second.Name}>{first.Name}");
            }
        Assert.True(expected.Count > 10, "the crowd made contacts");
        Assert.Equal(expected, journal);
        host.VerifyFailures();
    }
}
