using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

/// <summary>
/// The pose an animator writes, frame after frame, against each track sampled on its own at the clip's time,
/// bit for bit; and its events in the frames that cross their times.
/// </summary>
public class AnimatorPoseTests
{
    private const float Step = 1f / 60f;
    private const float Length = 0.7f;

    /// <summary>A walk-like loop: a leg keyed in position and rotation at the same times, an arm whose two channels are keyed apart, a body that breathes in scale.</summary>
    private static AnimatorController Walk()
    {
        var clip = new AnimationClip("walk", Length, loop: true);
        for (int k = 0; k <= 6; k++)
        {
            float u = k / 6f, swing = MathF.Sin(u * MathF.Tau);
            clip.AddPositionKey("Body/Leg", u * Length, new Vector3(0.2f, -0.1f * MathF.Abs(swing), 0f));
            clip.AddEulerKey("Body/Leg", u * Length, new Vector3(35f * swing, 0f, 0f));
            clip.AddScaleKey("Body", u * Length, new Vector3(1f + 0.02f * swing, 1f, 1f - 0.02f * swing));
        }
        clip.AddEulerKey("Body/ArmL", 0f, new Vector3(-20f, 0f, 5f))
            .AddEulerKey("Body/ArmL", 0.3f, new Vector3(40f, 10f, 5f))
            .AddEulerKey("Body/ArmL", Length, new Vector3(-20f, 0f, 5f))
            .AddPositionKey("Body/ArmL", 0.1f, new Vector3(-0.3f, 0.5f, 0f))
            .AddPositionKey("Body/ArmL", 0.5f, new Vector3(-0.3f, 0.45f, 0.1f));
        clip.AddEvent(0.25f, "Mark");
        var c = DataAsset.Create<AnimatorController>("Walker");
        c.AddState("Walk", clip);
        return c;
    }

    [Fact]
    public void Every_frame_the_pose_is_each_track_sampled_at_the_clip_time_and_events_fire_as_their_times_pass()
    {
        using var scene = new AnimationScene(Step);
        var animator = AnimationScene.Model(Walk());
        var body = animator.Transform.Find("Body");
        var leg = new GameObject("Leg", body).Transform;
        var arm = AnimationScene.Arm(animator);
        var marks = animator.GameObject.AddComponent<MarkReceiver>();
        var clip = animator.Controller.States[0].Clip;
        AnimationTrack Track(string path) => clip.Tracks.Single(t => t.Path == path);
        var legTrack = Track("Body/Leg");
        var armTrack = Track("Body/ArmL");
        var bodyTrack = Track("Body");

        double time = 0.0;
        var expectedMarks = new List<int>();
        for (int frame = 1; frame <= 100; frame++)
        {
            double before = time;
            time += Step;
            scene.Host.Step();
            if (Math.Floor((before - 0.25) / Length) < Math.Floor((time - 0.25) / Length)) expectedMarks.Add(frame);

            double inPass = time % Length;
            float t = (float)(inPass == 0.0 ? Length : inPass);
            AssertBits(legTrack.SamplePosition(t, default), leg.LocalPosition, frame, "leg position");
            AssertBits(Quaternion.Normalize(legTrack.SampleRotation(t, default)), leg.LocalRotation, frame, "leg rotation");
            AssertBits(armTrack.SamplePosition(t, default), arm.LocalPosition, frame, "arm position");
            AssertBits(Quaternion.Normalize(armTrack.SampleRotation(t, default)), arm.LocalRotation, frame, "arm rotation");
            AssertBits(bodyTrack.SampleScale(t, default), body.LocalScale, frame, "body scale");
            Assert.Equal(Vector3.One, leg.LocalScale); // a channel no clip animates is left alone
        }
        Assert.Equal(expectedMarks, marks.Frames);
        Assert.True(expectedMarks.Count >= 2);
    }

    private static void AssertBits(Vector3 expected, Vector3 actual, int frame, string what)
        => Assert.True(expected.Equals(actual) && Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y) && Bits(expected.Z) == Bits(actual.Z),
            $"frame {frame}, {what}: {actual} instead of {expected}");

    private static void AssertBits(Quaternion expected, Quaternion actual, int frame, string what)
        => Assert.True(Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y) && Bits(expected.Z) == Bits(actual.Z) && Bits(expected.W) == Bits(actual.W),
            $"frame {frame}, {what}: {actual} instead of {expected}");

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
