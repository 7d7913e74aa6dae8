/*
 * Recomputes in plain code what an animator should show in each frame and compares it with the
 * transforms after the step. Both tests keep a clock of their own, which must advance by Step
 * exactly once for each step of the host. The first follows one looping clip and its event; the
 * second switches state and rebuilds the fade from rest pose, track samples and the pose last
 * shown. Comparison is by bits, so an equivalent formula that rounds differently here would fail.
 */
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
    /// <summary>
    /// About 42 steps. As floats they don't match exactly: 42 steps add up to 0.70000004 against a
    /// length of 0.69999999, so the first wrap lands just past the end.
    /// </summary>
    private const float Length = 0.7f;

    /// <summary>A walk-like loop: a leg keyed in position and rotation at the same times, an arm whose two channels are keyed apart, a body that breathes in scale.</summary>
    private static AnimatorController Walk()
    {
        var clip = new AnimationClip("walk", Length, loop: true);
        for (int k = 0; k <= 6; k++)
        {
            // The seven keys follow one sine wave: at k = 1, sin 60° = 0.866 turns the leg about
            // 30 degrees and puts its Y near -0.087. Both ends are close to zero, so the loop
            // closes without a jump.
            float u = k / 6f, swing = MathF.Sin(u * MathF.Tau);
            clip.AddPositionKey("Body/Leg", u * Length, new Vector3(0.2f, -0.1f * MathF.Abs(swing), 0f));
            clip.AddEulerKey("Body/Leg", u * Length, new Vector3(35f * swing, 0f, 0f));
            clip.AddScaleKey("Body", u * Length, new Vector3(1f + 0.02f * swing, 1f, 1f - 0.02f * swing));
        }
        // The position keys span 0.1 to 0.5 s of the 0.7, so the test also samples before the
        // first key and after the last.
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
        // Model builds no leg, so one is added before the first step to give the "Body/Leg" track
        // a target.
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
            // The event is due at 0.25 + n * Length, and the floor rises by one in the frame that
            // reaches such a time. Frame 15 goes from 0.233 to 0.25, floor -1 to 0; with frames 57
            // and 99 that makes three marks.
            if (Math.Floor((before - 0.25) / Length) < Math.Floor((time - 0.25) / Length)) expectedMarks.Add(frame);

            double inPass = time % Length;
            // A time exactly on a multiple of Length counts as the end of the pass and not the
            // start of the next, so it is sampled at Length.
            float t = (float)(inPass == 0.0 ? Length : inPass);
            AssertBits(legTrack.SamplePosition(t, default), leg.LocalPosition, frame, "leg position");
            AssertBits(Quaternion.Normalize(legTrack.SampleRotation(t, default)), leg.LocalRotation, frame, "leg rotation");
            AssertBits(armTrack.SamplePosition(t, default), arm.LocalPosition, frame, "arm position");
            AssertBits(Quaternion.Normalize(armTrack.SampleRotation(t, default)), arm.LocalRotation, frame, "arm rotation");
            AssertBits(bodyTrack.SampleScale(t, default), body.LocalScale, frame, "body scale");
            Assert.Equal(Vector3.One, leg.LocalScale); // a channel no clip animates is left alone
        }
        Assert.Equal(expectedMarks, marks.Frames);
        // Two empty lists would be equal as well, so the run must really have crossed the event.
        Assert.True(expectedMarks.Count >= 2);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_pose_last_written_and_parts_the_new_clip_leaves_go_back_to_rest()
    {
        // "Walk" swings the leg and breathes the body; "Reach" moves only the arm, so mid-fade the leg and
        // the body blend towards their rest poses while the arm blends out of its own.
        var controller = Walk();
        var reachClip = new AnimationClip("reach", 0.5f, loop: false)
            .AddPositionKey("Body/ArmL", 0f, new Vector3(-0.3f, 0.5f, 0f))
            .AddPositionKey("Body/ArmL", 0.5f, new Vector3(-0.1f, 0.9f, 0.3f))
            .AddEulerKey("Body/ArmL", 0.4f, new Vector3(-80f, 0f, 0f));
        var reach = controller.AddState("Reach", reachClip);
        controller.AddBool("Reach");
        const float fade = 0.2f;
        controller.States[0].AddTransition(reach).If("Reach").WithDuration(fade);

        using var scene = new AnimationScene(Step);
        var animator = AnimationScene.Model(controller);
        var body = animator.Transform.Find("Body");
        var leg = new GameObject("Leg", body).Transform;
        // A rest pose away from zero, set before the first step, tells a return to the leg's own
        // rest from a return to the origin.
        leg.LocalPosition = new Vector3(0.2f, 0f, 0.05f);
        leg.LocalRotation = MathUtil.Euler(5f, 0f, 0f);
        var arm = AnimationScene.Arm(animator);
        var parts = new[] { leg, arm, body };
        var rest = parts.Select(p => (p.LocalPosition, p.LocalRotation, p.LocalScale)).ToArray();
        var walkTracks = controller.States[0].Clip.Tracks;
        var reachTracks = reachClip.Tracks;

        // The plain way: every part from rest, the current clip's tracks over it, then the blend.
        var last = new (Vector3 P, Quaternion R, Vector3 S)[parts.Length];
        var from = new (Vector3 P, Quaternion R, Vector3 S)[parts.Length];
        double time = 0.0;
        float elapsed = 0f;
        bool reaching = false, fading = false;
        for (int frame = 1; frame <= 40; frame++)
        {
            if (frame == 20)
            {
                animator.SetBool("Reach", true);
                reaching = fading = true;
                // The blend starts from the pose of frame 19 and holds it fixed; the old clip does
                // not play on beneath the fade. The clocks restart before the step, so frame 20
                // already counts as one step of clip and fade.
                Array.Copy(last, from, last.Length);
                time = 0.0;
                elapsed = 0f;
            }
            scene.Host.Step();
            time += Step;
            if (fading)
            {
                elapsed += Step;
                // Cleared before the blend below, so the frame that completes the fade shows the
                // new pose itself and not a blend of weight 1, which could round differently.
                if (elapsed >= fade) fading = false;
            }
            float t = reaching ? (float)Math.Min(time, 0.5) : (float)(time % Length == 0.0 ? Length : time % Length);
            var tracks = reaching ? reachTracks : walkTracks;
            for (int i = 0; i < parts.Length; i++)
            {
                var (p, r, s) = rest[i];
                string path = i == 0 ? "Body/Leg" : i == 1 ? "Body/ArmL" : "Body";
                var track = tracks.SingleOrDefault(k => k.Path == path);
                if (track != null)
                {
                    // The second argument is what a channel without keys returns, so such a
                    // channel keeps its rest value.
                    p = track.SamplePosition(t, p);
                    r = track.SampleRotation(t, r);
                    s = track.SampleScale(t, s);
                }
                if (fading)
                {
                    float w = Math.Clamp(elapsed / fade, 0f, 1f);
                    p = Vector3.Lerp(from[i].P, p, w);
                    r = Quaternion.Slerp(from[i].R, r, w);
                    s = Vector3.Lerp(from[i].S, s, w);
                }
                // The rotation is kept as it was before normalising, because a fade starts from
                // that value; the normalised one serves the comparison.
                last[i] = (p, r, s);
                AssertBits(p, parts[i].LocalPosition, frame, path + " position");
                AssertBits(Quaternion.Normalize(r), parts[i].LocalRotation, frame, path + " rotation");
                AssertBits(s, parts[i].LocalScale, frame, path + " scale");
            }
        }
        Assert.Equal("Reach", animator.CurrentStateName);
        Assert.False(animator.IsInTransition);
    }

    private static void AssertBits(Vector3 expected, Vector3 actual, int frame, string what)
        => Assert.True(expected.Equals(actual) && Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y) && Bits(expected.Z) == Bits(actual.Z),
            $"frame {frame}, {what}: {actual} instead of {expected}");

    /// <summary>
    /// Stricter than comparing turns: a quaternion with all signs flipped is the same rotation but
    /// fails here.
    /// </summary>
    private static void AssertBits(Quaternion expected, Quaternion actual, int frame, string what)
        => Assert.True(Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y) && Bits(expected.Z) == Bits(actual.Z) && Bits(expected.W) == Bits(actual.W),
            $"frame {frame}, {what}: {actual} instead of {expected}");

    /// <summary>
    /// Comparing bit patterns tells 0 from -0, which == treats as equal.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
