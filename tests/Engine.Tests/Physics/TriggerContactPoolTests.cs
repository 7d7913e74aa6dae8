using System.Numerics;
using Engine;
using TestSupport;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// Shots copied from a template bring their trigger contacts with them: a volley reaching a crowd in the
/// middle of a fight finds its contacts ready, and shots that come and go leave the pool as they found it.
/// </summary>
public class TriggerContactPoolTests
{
    private const int CrowdSize = 6;
    private static readonly Vector3 Away = new(40f, 0f, 0f);

    private static List<Collider> Volley(int shots)
    {
        var template = GameObject.CreateTemplate("shot");
        var sphere = template.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.5f;
        template.AddComponent<ContactCounter>();
        var volley = new List<Collider>();
        for (int i = 0; i < shots; i++)
            volley.Add(EngineObject.Instantiate(template, Away + new Vector3(0f, 0f, 3f * i), Quaternion.Identity).GetComponent<SphereCollider>());
        return volley;
    }

    /// <summary>Enemies bunched at the base: every shot put among them touches all of them.</summary>
    private static void Crowd()
    {
        for (int i = 0; i < CrowdSize; i++)
        {
            var enemy = Shape<CapsuleCollider>($"enemy{i}", new Vector3(0.1f * i, 0f, 0f));
            Body(enemy, kinematic: true);
        }
    }

    [Fact]
    public void A_volley_reaching_a_crowd_all_at_once_for_the_first_time_allocates_nothing()
    {
        // A first volley happens once in a fight: each try is a crowd and a volley of its own.
        long allocated = SteadyAllocation.LeastOfFresh(() =>
        {
            using var host = new HeadlessHost();
            Crowd();
            var volley = Volley(20);
            host.Step(5);
            // One shot goes in and out first, so the step has met contacts beginning, lasting and ending before.
            for (int round = 0; round < 2; round++)
            {
                volley[0].Transform.Position = Vector3.Zero;
                host.Step(10);
                volley[0].Transform.Position = Away;
                host.Step(10);
            }
            int before = host.World.Physics.MadeTriggerContactCount;

            long spent = SteadyAllocation.Measure(() =>
            {
                for (int i = 1; i < volley.Count; i++) volley[i].Transform.Position = new Vector3(0f, 0f, 0.01f * i);
                host.Step(10);
            });

            Assert.Equal((volley.Count - 1) * CrowdSize, host.World.Physics.TriggerContactCount);
            Assert.Equal(before, host.World.Physics.MadeTriggerContactCount);
            Assert.All(volley.Skip(1), s => Assert.Equal(CrowdSize, s.GetComponent<ContactCounter>().Enters));
            return spent;
        });

        Assert.Equal(0, allocated);
    }

    [Theory]
    // volleys fired and destroyed, and whether they are in the crowd when they go
    [InlineData(5, false)]
    [InlineData(5, true)]
    public void Volleys_that_come_and_go_leave_the_contact_pool_as_they_found_it(int volleys, bool destroyedInTheCrowd)
    {
        using var host = new HeadlessHost();
        Crowd();
        host.Step(2);
        int first = -1;
        for (int v = 0; v < volleys; v++)
        {
            var volley = Volley(10);
            foreach (var shot in volley) shot.Transform.Position = Vector3.Zero;
            host.Step(3);
            Assert.Equal(volley.Count * CrowdSize, host.World.Physics.TriggerContactCount);
            if (!destroyedInTheCrowd)
            {
                foreach (var shot in volley) shot.Transform.Position = Away;
                host.Step();
            }
            foreach (var shot in volley) EngineObject.Destroy(shot.GameObject);
            host.Step(2);
            Assert.Equal(0, host.World.Physics.TriggerContactCount);
            if (first < 0) first = host.World.Physics.MadeTriggerContactCount;
            Assert.Equal(first, host.World.Physics.MadeTriggerContactCount);
        }
        host.VerifyFailures();
    }
}
