using System.Numerics;
using Engine;
using static Engine.Tests.Animation.PoseBits;

namespace Engine.Tests.Animation;

/// <summary>
/// A figure that stays in one state does the same work every frame, and the animator leaves some of it
/// out: transitions are tested again only after a parameter or the state changed, and the parts a state
/// leaves are laid at rest again only after a switch or a blend. What the figure shows must not move.
/// </summary>
public class AnimatorSteadyStateTests
{
    /// <summary>
    /// Every kind of condition, a transition from any state, and exit times on a clip that ends and on a loop.
    /// <paramref name="plain"/> adds a transition from any state that waits on the time and never fires:
    /// every state then tests its transitions every frame.
    /// </summary>
    private static AnimatorController Sentry(bool plain)
    {
        var c = DataAsset.Create<AnimatorController>(plain ? "Plain sentry" : "Sentry");
        c.AddBool("Walking").AddFloat("Pace").AddInt("Mode").AddTrigger("Hit").AddTrigger("Die");
        c.AddFloat("Nudge").AddBool("Never"); // tested by no transition that can fire
        var idle = c.AddState("Idle", Clips.Hold("idle", 0f));
        var walk = c.AddState("Walk", new AnimationClip("walk", 0.5f, loop: true)
            .AddPositionKey("Body/ArmL", 0f, new Vector3(1f, 0f, 0f))
            .AddPositionKey("Body/ArmL", 0.25f, new Vector3(1f, 0.5f, 0f))
            .AddPositionKey("Body/ArmL", 0.5f, new Vector3(1f, 0f, 0f))
            .AddEvent(0.05f, "Mark"));
        var fast = c.AddState("Fast", Clips.Hold("fast", 3f).AddEulerKey("Body", 0f, new Vector3(10f, 0f, 0f)));
        var flinch = c.AddState("Flinch", new AnimationClip("flinch", 0.3f)
            .AddEulerKey("Body", 0f, Vector3.Zero).AddEulerKey("Body", 0.1f, new Vector3(-20f, 0f, 0f)).AddEulerKey("Body", 0.3f, Vector3.Zero));
        var special = c.AddState("Special", Clips.Hold("special", -2f));
        var dead = c.AddState("Dead", Clips.Hold("dead", 5f, length: 0.4f, loop: false));

        if (plain) c.AddAnyStateTransition(dead).If("Never").WithExitTime(0f);
        c.AddAnyStateTransition(dead).If("Die").WithDuration(0.1f);
        foreach (var s in new[] { idle, walk, fast })
            s.AddTransition(flinch).If("Hit").WithDuration(0.05f);
        idle.AddTransition(walk).If("Walking").WithDuration(0.1f);
        idle.AddTransition(fast).Greater("Pace", 0.5f);
        idle.AddTransition(special).AddCondition(AnimatorConditionMode.Equals, "Mode", 2f);
        walk.AddTransition(idle).IfNot("Walking").WithDuration(0.1f);
        walk.AddTransition(fast).If("Walking").Greater("Pace", 0.5f).WithExitTime(0.5f).WithDuration(0.05f);
        fast.AddTransition(idle).Less("Pace", 0.2f).WithDuration(0.2f);
        flinch.AddTransition(idle).WithExitTime(1f).WithDuration(0.1f);
        special.AddTransition(idle).AddCondition(AnimatorConditionMode.NotEqual, "Mode", 2f);
        return c;
    }

    [Fact]
    public void A_figure_that_tests_its_transitions_only_after_a_change_plays_exactly_as_one_that_tests_them_every_frame()
    {
        using var scene = new AnimationScene();
        var quiet = AnimationScene.Model(Sentry(plain: false), "Quiet");
        // Tests its transitions every frame, the plain way: its controller has one that waits on the time,
        // and a float moves every frame besides.
        var nudged = AnimationScene.Model(Sentry(plain: true), "Nudged");
        var figures = new[] { quiet, nudged };
        var marks = figures.Select(a => a.GameObject.AddComponent<MarkReceiver>()).ToArray();
        var random = new RandomSource(7);
        var seen = new HashSet<string>();

        for (int frame = 1; frame <= 1500; frame++)
        {
            // The same writes to both, often of the value already held, as the characters write theirs.
            int roll = random.Range(0, 100);
            bool walking = random.Range(0, 2) == 0;
            float pace = random.Range(0, 4) switch { 0 => 0.1f, 1 => 0.3f, 2 => 0.5f, _ => 0.8f };
            int mode = random.Range(0, 3);
            foreach (var a in figures)
            {
                if (roll < 8) a.SetBool("Walking", walking);
                else if (roll < 14) a.SetFloat("Pace", pace);
                else if (roll < 16) a.SetInteger("Mode", mode);
                else if (roll == 17) a.SetTrigger("Hit");
                else if (roll == 19 && frame % 500 > 400) a.SetTrigger("Die");
                else if (roll == 20) a.Play(walking ? "Walk" : "Idle");
                else if (roll == 21) a.CrossFade("Fast", 0.1f);
                else if (roll == 22)
                {
                    // set and put back between two frames: nothing to test, but nothing lost either
                    a.SetBool("Walking", !a.GetBool("Walking"));
                    a.SetBool("Walking", !a.GetBool("Walking"));
                }
                a.SetBool("Walking", a.GetBool("Walking"));
            }
            if (frame % 500 == 0)
                foreach (var a in figures)
                {
                    a.ResetTrigger("Die");
                    a.Play("Idle"); // back to life after dying
                }
            nudged.SetFloat("Nudge", frame);

            scene.Host.Step();

            seen.Add(nudged.CurrentStateName);
            Assert.True(nudged.CurrentStateName == quiet.CurrentStateName, $"frame {frame}: {quiet.CurrentStateName} instead of {nudged.CurrentStateName}");
            Assert.True(Bits(nudged.NormalizedTime) == Bits(quiet.NormalizedTime), $"frame {frame}: time {quiet.NormalizedTime} instead of {nudged.NormalizedTime}");
            Assert.True(nudged.IsInTransition == quiet.IsInTransition, $"frame {frame}: blending is {quiet.IsInTransition}");
            foreach (var (path, expected, actual) in Parts(nudged, quiet))
                AssertSamePose(expected, actual, $"frame {frame}, {path}");
        }
        Assert.Equal(marks[1].Frames, marks[0].Frames);
        Assert.Equal(new[] { "Dead", "Fast", "Flinch", "Idle", "Special", "Walk" }, seen.Order());
        Assert.True(marks[0].Frames.Count > 10, "the walk raised its event");
    }

    [Fact]
    public void A_transition_added_to_the_state_a_figure_stands_in_is_taken_as_soon_as_its_conditions_hold()
    {
        using var scene = new AnimationScene();
        var c = DataAsset.Create<AnimatorController>("Grown");
        c.AddBool("Go");
        var hold = c.AddState("Hold", Clips.Hold("hold", 1f));
        var a = AnimationScene.Model(c);
        a.SetBool("Go", true); // nothing tests it yet
        scene.Host.Step(10);
        Assert.True(a.IsInState("Hold"));

        hold.AddTransition(c.AddState("Other", Clips.Hold("other", 4f))).If("Go");
        scene.Host.Step();
        Assert.True(a.IsInState("Other"));
        Assert.Equal(4f, AnimationScene.Arm(a).LocalPosition.X);
    }

    // Rest: the arm out to the side, the body leaning a little. "Reach" moves the arm and leaves the body,
    // "Lean" turns the body and leaves the arm, "Rest" plays no clip: each part a state leaves shows its rest.
    [Theory]
    [InlineData(0f)]   // straight switches
    [InlineData(0.1f)] // cross-fades, which blend the parts a state leaves too
    public void Parts_a_state_leaves_are_back_at_rest_after_every_switch_and_every_blend(float fade)
    {
        var c = DataAsset.Create<AnimatorController>("Reacher");
        c.AddInt("Pose");
        var rest = c.AddState("Rest");
        var reach = c.AddState("Reach", Clips.Hold("reach", 2f));
        var lean = c.AddState("Lean", new AnimationClip("lean", 1f, loop: true).AddEulerKey("Body", 0f, new Vector3(0f, 30f, 0f)));
        var states = new[] { rest, reach, lean };
        for (int from = 0; from < states.Length; from++)
            for (int to = 0; to < states.Length; to++)
                if (from != to)
                    states[from].AddTransition(states[to]).AddCondition(AnimatorConditionMode.Equals, "Pose", to).WithDuration(fade);

        using var scene = new AnimationScene();
        var a = AnimationScene.Model(c);
        var arm = AnimationScene.Arm(a);
        var body = a.Transform.Find("Body");
        arm.LocalPosition = new Vector3(0.4f, 0.1f, -0.05f);
        body.LocalRotation = MathUtil.Euler(3f, 0f, 1f);
        var armRest = arm.LocalPosition;
        var bodyRest = body.LocalRotation;
        var reachKey = new Vector3(2f, 0f, 0f);
        var leanKey = Quaternion.Normalize(MathUtil.Euler(0f, 30f, 0f));

        // Every state after every other, several times over, each held long enough for the blend to end.
        int[] order = { 1, 0, 2, 0, 1, 2, 1, 0, 1, 0, 2, 1, 2, 0 };
        foreach (int pose in order)
        {
            a.SetInteger("Pose", pose);
            for (int frame = 0; frame < 20; frame++)
            {
                scene.Host.Step();
                if (a.IsInTransition) continue;
                string where = $"{states[pose].Name}, frame {frame}";
                Assert.Equal(states[pose].Name, a.CurrentStateName);
                AssertBits(pose == 1 ? reachKey : armRest, arm.LocalPosition, where + ", arm");
                AssertBits(pose == 2 ? leanKey : bodyRest, body.LocalRotation, where + ", body");
            }
            Assert.False(a.IsInTransition);
        }
    }

    // Clips of the arm that hold it in one pose, each a different way; the body is left at rest by all of them.
    public static TheoryData<string, AnimationClip> StillClips => new()
    {
        { "one key of each channel", new AnimationClip("one", 1f, loop: true)
            .AddPositionKey("Body/ArmL", 0f, new Vector3(0.3f, -0.2f, 0.1f)).AddEulerKey("Body/ArmL", 0.5f, new Vector3(20f, 5f, 0f)).AddScaleKey("Body/ArmL", 0f, new Vector3(1f, 2f, 1f)) },
        // blends between equal keys wobble in their last bits from one sample to the next
        { "equal keys in place and scale", new AnimationClip("equal", 1f, loop: true)
            .AddPositionKey("Body/ArmL", 0f, new Vector3(0.3f, -0.2f, 0.1f)).AddPositionKey("Body/ArmL", 0.4f, new Vector3(0.3f, -0.2f, 0.1f)).AddPositionKey("Body/ArmL", 1f, new Vector3(0.3f, -0.2f, 0.1f))
            .AddScaleKey("Body/ArmL", 0f, new Vector3(1f, 2f, 1f)).AddScaleKey("Body/ArmL", 0.7f, new Vector3(1f, 2f, 1f)) },
        { "equal turns", new AnimationClip("turns", 1f, loop: true)
            .AddEulerKey("Body/ArmL", 0f, new Vector3(33f, 71f, -12f)).AddEulerKey("Body/ArmL", 0.6f, new Vector3(33f, 71f, -12f)).AddEulerKey("Body/ArmL", 1f, new Vector3(33f, 71f, -12f)) },
    };

    [Theory]
    [MemberData(nameof(StillClips))]
    public void A_figure_holding_still_shows_its_clip_every_frame_and_puts_back_a_part_moved_by_anyone_else(string name, AnimationClip clip)
    {
        using var scene = new AnimationScene();
        var c = DataAsset.Create<AnimatorController>(name);
        c.AddState("Hold", clip);
        c.AddState("Other", new AnimationClip("body", 1f).AddPositionKey("Body", 0f, new Vector3(0f, 1f, 0f))); // so the body has a rest pose to show
        var a = AnimationScene.Model(c);
        var arm = AnimationScene.Arm(a);
        var body = a.Transform.Find("Body");
        var track = clip.Tracks.Single();
        var bodyRest = body.LocalPosition;

        double time = 0.0;
        for (int frame = 1; frame <= 90; frame++)
        {
            // Between frames a script moves the arm, or the body, or both, or turns the arm to what it shows.
            if (frame % 10 == 3) arm.LocalPosition += new Vector3(0f, 0.5f, 0f);
            if (frame % 10 == 5) arm.LocalRotation = MathUtil.Euler(0f, 0f, 40f);
            if (frame % 10 == 7) arm.LocalScale = new Vector3(3f);
            if (frame % 15 == 0) body.LocalPosition = new Vector3(2f, 0f, 0f);
            if (frame % 20 == 0) arm.LocalRotation = arm.LocalRotation;
            scene.Host.Step();

            // The channels the clip keys show their sample; the others are the script's.
            time += 1f / 60f;
            float t = (float)(time % 1.0 == 0.0 ? 1.0 : time % 1.0);
            string where = $"frame {frame}";
            if (track.PositionKeyCount > 0) AssertBits(track.SamplePosition(t, default), arm.LocalPosition, where + ", arm position");
            if (track.RotationKeyCount > 0) AssertBits(Quaternion.Normalize(track.SampleRotation(t, default)), arm.LocalRotation, where + ", arm rotation");
            if (track.ScaleKeyCount > 0) AssertBits(track.SampleScale(t, default), arm.LocalScale, where + ", arm scale");
            AssertBits(bodyRest, body.LocalPosition, where + ", body at rest");
        }
    }

    private static IEnumerable<(string Path, Transform Expected, Transform Actual)> Parts(Animator a, Animator b)
    {
        yield return ("Body", a.Transform.Find("Body"), b.Transform.Find("Body"));
        yield return ("Body/ArmL", AnimationScene.Arm(a), AnimationScene.Arm(b));
    }

    private static void AssertSamePose(Transform expected, Transform actual, string what)
    {
        AssertBits(expected.LocalPosition, actual.LocalPosition, what + " position");
        AssertBits(expected.LocalRotation, actual.LocalRotation, what + " rotation");
        AssertBits(expected.LocalScale, actual.LocalScale, what + " scale");
    }
}
