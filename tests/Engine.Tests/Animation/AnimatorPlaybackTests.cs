/*
 * Plays small controllers on figures in a stepped world and checks time, pose, events and state
 * after a counted number of frames. A step is 1/60 s, so an expected time is the frames played
 * divided by 60, times the speed. Changes to parameters, switches or the controller are made
 * between steps, and the next step acts on them. The two allocation tests warm up through the
 * host, then call the world's animator registry directly, so that the measurement covers parameter
 * writes and animator work.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.Animation;

public class AnimatorPlaybackTests
{
    /// <summary>A one-second clip of the arm: position through four keys, a quarter turn, a scale from 1 to 3.</summary>
    private static AnimatorController Reach(string speedParameter = null)
    {
        // At 0.5 s the position lies midway between the keys at 0.25 and 0.75: 1 + 0.5 * (3 - 1) =
        // 2. The scale is then 1 + 0.5 * 2 = 2 and the turn 45 degrees. The first and last
        // position keys are both zero, so a blend that skipped the inner keys would show.
        var clip = new AnimationClip("reach", 1f)
            .AddPositionKey("Body/ArmL", 0f, Vector3.Zero)
            .AddPositionKey("Body/ArmL", 0.25f, new Vector3(1f, 0f, 0f))
            .AddPositionKey("Body/ArmL", 0.75f, new Vector3(3f, 0f, 0f))
            .AddPositionKey("Body/ArmL", 1f, Vector3.Zero)
            .AddEulerKey("Body/ArmL", 0f, Vector3.Zero)
            .AddEulerKey("Body/ArmL", 1f, new Vector3(0f, 90f, 0f))
            .AddScaleKey("Body/ArmL", 0f, Vector3.One)
            .AddScaleKey("Body/ArmL", 1f, new Vector3(3f));
        var c = DataAsset.Create<AnimatorController>("Reach");
        // The float exists even when speedParameter is null; the state then names no parameter,
        // and 30 frames bring a figure to 0.5.
        c.AddFloat("Speed", 1f);
        c.AddState("Reach", clip).SpeedParameter = speedParameter;
        return c;
    }

    [Theory]
    [InlineData(1f, 1f, 30)]
    [InlineData(2f, 1f, 15)] // the animator's own speed
    [InlineData(1f, 2f, 15)] // the state's speed from a float parameter
    [InlineData(0.5f, 1f, 60)]
    public void A_pose_between_keys_is_interpolated(float animatorSpeed, float speedParameter, int frames)
    {
        using var scene = new AnimationScene();
        var a = AnimationScene.Model(Reach("Speed"));
        a.Speed = animatorSpeed;
        a.SetFloat("Speed", speedParameter);
        var arm = AnimationScene.Arm(a);

        // Every row multiplies out to 0.5 s: 30 / 60, 15 / 60 * 2 for either kind of speed, and 60
        // / 60 * 0.5.
        scene.Host.Step(frames); // half a second of the clip

        Assert.Equal(0.5f, a.NormalizedTime, 3);
        Assert.Equal(2f, arm.LocalPosition.X, 3);
        Assert.Equal(2f, arm.LocalScale.Y, 3);
        // A quaternion and its negative are the same turn, so a dot product of -1 is as good as 1.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(arm.LocalRotation, MathUtil.Euler(0f, 45f, 0f))), 4);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_over_its_duration()
    {
        using var scene = new AnimationScene();
        var c = DataAsset.Create<AnimatorController>("Blend");
        c.AddTrigger("Go");
        var from = c.AddState("From", Clips.Hold("from", 0f));
        var to = c.AddState("To", Clips.Hold("to", 1f));
        // 0.5 s is 30 frames. The step that takes the trigger already counts towards the blend, so
        // 15 steps give a weight of 0.5 and an arm halfway from 0 to 1, and 15 more end it.
        from.AddTransition(to).If("Go").WithDuration(0.5f);
        var a = AnimationScene.Model(c);
        var arm = AnimationScene.Arm(a);
        scene.Host.Step(5);

        a.SetTrigger("Go");
        scene.Host.Step(15);
        Assert.True(a.IsInTransition);
        Assert.Equal(0.5f, arm.LocalPosition.X, 3);
        scene.Host.Step(15);
        Assert.False(a.IsInTransition);
        Assert.Equal(1f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void A_switched_off_animator_neither_advances_nor_raises_events_and_keeps_parameter_writes()
    {
        using var scene = new AnimationScene();
        var c = DataAsset.Create<AnimatorController>("Switch");
        c.AddBool("Flag");
        var moving = c.AddState("Moving", new AnimationClip("moving", 1f, loop: true)
            .AddPositionKey("Body/ArmL", 0f, Vector3.Zero)
            .AddPositionKey("Body/ArmL", 1f, new Vector3(1f, 0f, 0f))
            .AddEvent(0.1f, "Mark").AddEvent(0.6f, "Mark"));
        var other = c.AddState("Other");
        moving.AddTransition(other).If("Flag");
        var a = AnimationScene.Model(c);
        var receiver = a.GameObject.AddComponent<MarkReceiver>();
        var arm = AnimationScene.Arm(a);
        // Twelve frames reach 0.2 s, past the event at 0.1 and short of the one at 0.6, so one
        // mark is due before the switch-off.
        scene.Host.Step(12);
        Assert.Single(receiver.Frames);
        float time = a.NormalizedTime, x = arm.LocalPosition.X;

        a.Enabled = false;
        a.SetBool("Flag", true);
        // 120 frames would take the loop through two whole passes and back to the same pose, so an
        // unchanged arm proves little by itself; the mark count tells a stopped clip from a
        // running one.
        scene.Host.Step(120);
        Assert.Equal(time, a.NormalizedTime);
        Assert.Equal(x, arm.LocalPosition.X);
        Assert.Single(receiver.Frames);
        Assert.True(a.GetBool("Flag"));
        Assert.True(a.IsInState("Moving"));

        a.Enabled = true;
        // The flag written while the animator was off was stored but not acted on; this first step
        // back tests it and takes the transition.
        scene.Host.Step();
        Assert.True(a.IsInState("Other"));
        Assert.Equal(0f, arm.LocalPosition.X); // back to the rest pose: "Other" animates nothing
    }

    [Fact]
    public void Only_live_active_animators_advance_and_copies_of_a_template_play_its_controller()
    {
        using var scene = new AnimationScene();
        var controller = Reach();
        var template = GameObject.CreateTemplate("Template");
        // The figure is a child of the template, so the copy's animator has to be looked up among
        // the children of the instantiated object.
        var onTemplate = AnimationScene.Model(controller, "Model", template.Transform);
        var copy = EngineObject.Instantiate(template).GetComponentInChildren<Animator>();
        var asleep = AnimationScene.Model(controller, "Asleep");
        asleep.GameObject.SetActive(false);
        var awake = AnimationScene.Model(controller, "Awake");

        scene.Host.Step(30);

        Assert.NotSame(onTemplate, copy);
        Assert.Same(controller, copy.Controller);
        Assert.Equal(0.5f, copy.NormalizedTime, 3);
        Assert.Equal(0.5f, awake.NormalizedTime, 3);
        Assert.Equal(0f, onTemplate.NormalizedTime);
        Assert.Equal(Vector3.Zero, AnimationScene.Arm(onTemplate).LocalPosition);
        Assert.Equal(0f, asleep.NormalizedTime);
        Assert.Equal(3, scene.World.Animators.Count); // the inactive one waits enrolled; the template never enrols

        EngineObject.Destroy(copy.GameObject);
        // The count is read after one more step, which also brings the awake figure to 31 frames.
        scene.Host.Step();
        Assert.Equal(2, scene.World.Animators.Count);
        Assert.Equal(31f / 60f, awake.NormalizedTime, 3);
    }

    public enum SwitchOff { Parent, Grandparent, MovedUnderAnInactiveParent, OwnObjectThenParentWhileOff }

    [Theory]
    [InlineData(SwitchOff.Parent)]
    [InlineData(SwitchOff.Grandparent)]
    [InlineData(SwitchOff.MovedUnderAnInactiveParent)]
    [InlineData(SwitchOff.OwnObjectThenParentWhileOff)] // the parent comes back on while the figure itself is still off
    public void A_figure_stands_still_while_anything_above_it_is_switched_off_and_plays_on_once_all_is_back_on(SwitchOff how)
    {
        using var scene = new AnimationScene();
        var grandparent = new GameObject("Train");
        var parent = new GameObject("Wagon", grandparent.Transform);
        var shed = new GameObject("Shed");
        shed.SetActive(false);
        var a = AnimationScene.Model(Reach(), "Holder", parent.Transform);
        var other = AnimationScene.Model(Reach(), "Other");
        scene.Host.Step(6);

        // Turns the figure off or on in the way under test. Each "on" undoes just what its own
        // "off" left behind, so Switch(false) has to come first.
        void Switch(bool on)
        {
            switch (how)
            {
                case SwitchOff.Parent: parent.SetActive(on); break;
                case SwitchOff.Grandparent: grandparent.SetActive(on); break;
                case SwitchOff.MovedUnderAnInactiveParent: a.Transform.SetParent(on ? parent.Transform : shed.Transform, false); break;
                case SwitchOff.OwnObjectThenParentWhileOff:
                    if (on) a.GameObject.SetActive(true);
                    else
                    {
                        a.GameObject.SetActive(false);
                        parent.SetActive(false);
                        // One step runs with both objects off before the parent returns. It is an
                        // extra frame for the other figure: 6 + 1 + 12 + 12 = 31.
                        scene.Host.Step();
                        parent.SetActive(true); // the figure is still off by itself
                    }
                    break;
            }
        }

        Switch(false);
        scene.Host.Step(12);
        // Still at the 6 frames played before the switch. The 12 after it make 18, so time spent
        // switched off is not caught up.
        Assert.Equal(6f / 60f, a.NormalizedTime, 4);
        Switch(true);
        scene.Host.Step(12);
        Assert.Equal(18f / 60f, a.NormalizedTime, 4);
        int otherFrames = how == SwitchOff.OwnObjectThenParentWhileOff ? 31 : 30;
        Assert.Equal(otherFrames / 60f, other.NormalizedTime, 4); // a figure elsewhere played on throughout

        EngineObject.Destroy(a.GameObject);
        scene.Host.Step();
        // The other figure alone stays enrolled, so switching or moving a figure must not leave a
        // second entry behind that outlives it.
        Assert.Equal(1, scene.World.Animators.Count);
    }

    [Fact]
    public void Stepping_animators_allocates_nothing_after_warm_up()
    {
        using var scene = new AnimationScene();
        var c = DataAsset.Create<AnimatorController>("Busy");
        c.AddBool("Flag");
        // The clips last 12 and 18 frames and the flag flips every 20, so the measured window
        // takes in loop wrap-arounds and events as well as the 6-frame fades.
        var a = c.AddState("A", Clips.Hold("a", 0f, length: 0.2f).AddEvent(0.1f, "Mark"));
        var b = c.AddState("B", Clips.Hold("b", 1f, length: 0.3f).AddEvent(0.05f, "Mark"));
        a.AddTransition(b).If("Flag").WithDuration(0.1f);
        b.AddTransition(a).IfNot("Flag").WithDuration(0.1f);
        var animators = new List<Animator>();
        for (int i = 0; i < 40; i++)
        {
            var animator = AnimationScene.Model(c, "M" + i);
            // Room for 1000 marks is reserved up front, since a list growing inside Mark would be
            // counted as allocation by the animators.
            animator.GameObject.AddComponent<MarkReceiver>().Frames.Capacity = 1000;
            animators.Add(animator);
        }
        scene.Host.Step(30);

        var registry = scene.World.Animators;
        var marks = animators[0].GameObject.GetComponent<MarkReceiver>().Frames;
        int marksBefore = marks.Count;
        // Each window ends with the flag as it found it, so the next one plays the same frames again.
        long allocated = SteadyAllocation.Least(() =>
        {
            for (int frame = 0; frame < 120; frame++)
            {
                // The flag turns true at frames 0, 40 and 80 and false at 20, 60 and 100. The last
                // 20 frames outlast the 6-frame fade, so the window ends with the figures settled
                // in "A".
                if (frame % 20 == 0)
                    foreach (var animator in animators) animator.SetBool("Flag", frame % 40 == 0);
                registry.Advance();
            }
        });

        Assert.Equal(0, allocated);
        // Figures that stood idle would also allocate nothing, so the zero counts only together
        // with this proof that they worked.
        Assert.True(marks.Count > marksBefore + 4, "the animators raised their events while measured");
        Assert.True(animators[0].IsInState("A"));
    }

    // A crowd walking up to the base, then all swinging for the first time in the same frame: the receivers
    // of the swing's event were found when each figure first stepped.
    [Fact]
    public void A_crowds_first_swing_allocates_nothing()
    {
        // A first swing happens once in a crowd's life: each try is a crowd of its own.
        long allocated = SteadyAllocation.LeastOfFresh(() =>
        {
            using var scene = new AnimationScene();
            var c = DataAsset.Create<AnimatorController>("Walker");
            c.AddBool("Attack");
            var walk = c.AddState("Walk", Clips.Hold("walk", 0f, length: 0.5f));
            var swing = c.AddState("Swing", Clips.Hold("swing", 1f, length: 0.3f).AddEvent(0.05f, "Mark"));
            walk.AddTransition(swing).If("Attack");
            var crowd = new List<Animator>();
            for (int i = 0; i < 40; i++)
            {
                var animator = AnimationScene.Model(c, "W" + i);
                animator.GameObject.AddComponent<MarkReceiver>().Frames.Capacity = 100;
                crowd.Add(animator);
            }
            // Takes every figure through its first step before measuring starts, so the work done
            // once at that point is not counted.
            scene.Host.Step(10);

            long spent = SteadyAllocation.Measure(() =>
            {
                foreach (var animator in crowd) animator.SetBool("Attack", true);
                // Ten frames are 0.17 s of "Swing", past its event at 0.05 s, so each figure's
                // first call of Mark falls inside the measurement.
                for (int frame = 0; frame < 10; frame++) scene.World.Animators.Advance();
            });

            // Runs after Measure has returned, which keeps the assertion's own allocations out of
            // the count.
            Assert.All(crowd, a => Assert.NotEmpty(a.GameObject.GetComponent<MarkReceiver>().Frames));
            return spent;
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_controller_edited_while_figures_play_is_followed_from_the_next_frame()
    {
        using var scene = new AnimationScene();
        var controller = DataAsset.Create<AnimatorController>("Edited");
        var hold = controller.AddState("Hold", Clips.Hold("hold", 1f));
        // Both figures share one controller object, so each edit below has to reach them without
        // the controller being assigned again.
        var animators = new[] { AnimationScene.Model(controller, "A"), AnimationScene.Model(controller, "B") };
        scene.Host.Step(3);
        Assert.All(animators, a => Assert.Equal(1f, AnimationScene.Arm(a).LocalPosition.X));

        // a clip gains a part: the body starts to move on every figure
        hold.Clip.AddPositionKey("Body", 0f, new Vector3(0f, 2f, 0f));
        scene.Host.Step();
        Assert.All(animators, a => Assert.Equal(2f, a.Transform.Find("Body").LocalPosition.Y));

        // a new state and a transition to it: taken at once, with the parameter set beforehand kept
        var other = controller.AddState("Other", Clips.Hold("other", 4f));
        controller.AddBool("Go");
        hold.AddTransition(other).If("Go");
        // "Go" is still false here: a new state and transition alone move no figure.
        scene.Host.Step();
        Assert.All(animators, a => Assert.True(a.IsInState("Hold")));
        // Parameter values belong to the animator and not to the shared controller, so B stays in
        // "Hold".
        animators[0].SetBool("Go", true);
        scene.Host.Step();
        Assert.True(animators[0].IsInState("Other"));
        Assert.Equal(4f, AnimationScene.Arm(animators[0]).LocalPosition.X);
        Assert.True(animators[1].IsInState("Hold"));

        // the state's clip swapped for another
        other.Clip = Clips.Hold("farther", 6f);
        // A stands in "Other" and follows its new clip to 6, while B keeps the 1 that the clip of
        // "Hold" gives its arm.
        scene.Host.Step();
        Assert.Equal(6f, AnimationScene.Arm(animators[0]).LocalPosition.X);
        Assert.Equal(1f, AnimationScene.Arm(animators[1]).LocalPosition.X);
    }
}
