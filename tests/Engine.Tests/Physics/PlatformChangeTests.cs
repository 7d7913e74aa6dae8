using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// A crate resting on a platform, whose solid shape the solver holds: most steps the platform stands (or
/// walks with its body) where the solver has it, and nothing need be handed over; when it grows, moves on
/// its body or stops being solid, the crate meets it as it is now.
/// </summary>
public class PlatformChangeTests
{
    public enum Platform { Static, Kinematic, KinematicParent }

    public enum Change { None, Grown, Raised, CentreRaised, MadeTrigger }

    [Theory]
    // platform, what changes once the crate rests on it, where the crate's centre comes to rest
    [InlineData(Platform.Static, Change.None, 1.5f)]
    [InlineData(Platform.Static, Change.Grown, 2f)]               // top face from 1 to 1.5
    [InlineData(Platform.Static, Change.Raised, 2f)]
    [InlineData(Platform.Static, Change.MadeTrigger, 0.5f)]       // falls through to the ground
    [InlineData(Platform.Kinematic, Change.None, 1.5f)]
    [InlineData(Platform.Kinematic, Change.Grown, 2f)]            // on its body, which stands still
    [InlineData(Platform.Kinematic, Change.CentreRaised, 2f)]
    [InlineData(Platform.Kinematic, Change.Raised, 2f)]           // the body lifts it
    [InlineData(Platform.Kinematic, Change.MadeTrigger, 0.5f)]
    [InlineData(Platform.KinematicParent, Change.Grown, 2f)]      // its collider on a child of the body
    [InlineData(Platform.KinematicParent, Change.Raised, 2f)]     // the child moves up on the standing body
    public void A_crate_rests_on_its_platform_as_the_platform_is_now(Platform platform, Change change, float restingY)
    {
        using var host = new HeadlessHost();
        Ground();
        var (box, raised) = Make(platform);
        var crate = Shape<BoxCollider>("crate", new Vector3(0f, 1.5f, 0f));
        var crateBody = Body(crate);
        host.RunFor(1f);
        Assert.Equal(1.5f, crateBody.Position.Y, 1);

        switch (change)
        {
            case Change.Grown: box.Size = new Vector3(4f, 2f, 4f); break;
            case Change.Raised:
                // Half a unit over half a second: a kinematic body lifts rather than throws what it carries.
                for (int i = 0; i < 30; i++)
                {
                    raised.LocalPosition += new Vector3(0f, 0.5f / 30f, 0f);
                    host.Step();
                }
                break;
            case Change.CentreRaised: box.Center = new Vector3(0f, 0.5f, 0f); break;
            case Change.MadeTrigger: box.IsTrigger = true; break;
        }
        host.RunFor(2f);

        Assert.Equal(restingY, crateBody.Position.Y, 1);
        Assert.Equal(0f, crateBody.Position.X, 1);
        host.VerifyFailures();
    }

    /// <summary>A 4 x 1 x 4 platform whose top face is y = 1, and the transform that lifts it.</summary>
    private static (BoxCollider Box, Transform Raised) Make(Platform platform)
    {
        if (platform == Platform.KinematicParent)
        {
            var body = new GameObject("platform body");
            body.AddComponent<Rigidbody>().IsKinematic = true;
            var part = new GameObject("platform", body.Transform);
            part.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            var onPart = part.AddComponent<BoxCollider>();
            onPart.Size = new Vector3(4f, 1f, 4f);
            return (onPart, part.Transform);
        }
        var box = Shape<BoxCollider>("platform", new Vector3(0f, 0.5f, 0f));
        box.Size = new Vector3(4f, 1f, 4f);
        if (platform == Platform.Kinematic) Body(box, kinematic: true);
        return (box, box.Transform);
    }
}
