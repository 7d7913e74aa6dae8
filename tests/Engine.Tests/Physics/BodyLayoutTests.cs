using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// The step keeps what it learnt about colliders and bodies (the body a collider moves with, the bodies
/// with nothing to do) until something that could change it happens; these pin that it notices.
/// </summary>
public class BodyLayoutTests
{
    public enum Layout { BodyAddedToParent, MovedUnderBodyParent, BodyDestroyed }

    [Theory]
    [InlineData(Layout.BodyAddedToParent, new[] { "enter ball 3" })]     // a body given to its parent at run time
    [InlineData(Layout.MovedUnderBodyParent, new[] { "enter ball 3" })]  // handed to a parent that has one
    [InlineData(Layout.BodyDestroyed, new[] { "enter ball 1", "exit ball 3" })] // the body it moved with went
    public void A_trigger_moves_with_the_body_its_parents_give_it_as_they_change(Layout change, string[] expected)
    {
        using var host = new HeadlessHost();
        // Neither the trigger nor the ball has a body of its own: they touch only while the trigger has one.
        var holder = new GameObject("holder");
        var other = new GameObject("other");
        var trigger = new GameObject("trigger", holder.Transform).AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        var log = Log(trigger);
        Shape<SphereCollider>("ball", new Vector3(0.5f, 0f, 0f));
        Rigidbody body = null;
        if (change == Layout.BodyDestroyed) body = holder.AddComponent<Rigidbody>();
        if (change == Layout.MovedUnderBodyParent) other.AddComponent<Rigidbody>().IsKinematic = true;
        if (body != null) body.IsKinematic = true;

        host.Step(2);
        switch (change)
        {
            case Layout.BodyAddedToParent: holder.AddComponent<Rigidbody>().IsKinematic = true; break;
            case Layout.MovedUnderBodyParent: trigger.Transform.SetParent(other.Transform); break;
            default: EngineObject.DestroyImmediate(body); break;
        }
        host.Step(2);

        Assert.Equal(expected, log.Entries.Where(e => !e.StartsWith("stay")));
        host.VerifyFailures();
    }

    [Fact]
    public void A_ragdoll_part_lying_idle_touches_once_its_collider_is_on_and_falls_once_handed_to_physics()
    {
        using var host = new HeadlessHost();
        Ground();
        var zone = Shape<BoxCollider>("zone", new Vector3(0f, 2f, 0f), trigger: true);
        zone.Size = new Vector3(2f, 1f, 2f);
        var log = Log(zone);
        var part = Shape<BoxCollider>("part", new Vector3(0f, 2f, 0f));
        part.Size = new Vector3(0.3f, 0.3f, 0.3f);
        part.Enabled = false;
        var body = Body(part, kinematic: true);

        host.Step(30); // long enough to be set aside as idle
        Assert.Empty(log.Entries);
        part.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "enter part 31" }, log.Entries);

        body.IsKinematic = false;
        host.Step(60);
        Assert.True(part.Transform.Position.Y < 0.5f, $"the part fell to the ground, at {part.Transform.Position.Y}");
        Assert.Equal("exit part", string.Join(" ", log.Entries[^1].Split(' ').Take(2)));
        host.VerifyFailures();
    }

    [Fact]
    public void Sphere_overlaps_between_moves_allocate_nothing_once_warmed()
    {
        using var host = new HeadlessHost();
        var walkers = new List<Transform>();
        for (int i = 0; i < 40; i++)
        {
            var c = Shape<CapsuleCollider>($"walker{i}", new Vector3(i % 8 * 1.5f, 0f, i / 8 * 1.5f));
            Body(c, kinematic: true);
            walkers.Add(c.Transform);
        }
        var results = new List<Collider>();
        void Frame(int f)
        {
            // Walking far enough to cross cell borders, with queries in between the moves.
            for (int i = 0; i < walkers.Count; i++)
            {
                walkers[i].Position += new Vector3(MathF.Sin(f * 0.05f + i) * 0.4f, 0f, MathF.Cos(f * 0.03f + i) * 0.4f);
                if (i % 10 == 0) host.World.Physics.OverlapSphere(walkers[i].Position, 4f, results);
            }
            host.Step();
        }
        for (int f = 0; f < 300; f++) Frame(f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 300; f < 600; f++) Frame(f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEmpty(results);
    }
}
