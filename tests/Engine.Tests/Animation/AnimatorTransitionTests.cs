/*
 * Drives small state machines and checks which state an Animator is in, and how far through it,
 * after its parameters change. Each test builds a controller, puts it on a model through
 * AnimationScene.Model, sets parameters and steps the host, since transitions are taken during a
 * step while Play switches at once. A step counts as a sixtieth of a second, so step counts, clip
 * lengths and exit times must be changed together.
 */
using Engine;

namespace Engine.Tests.Animation;

public class AnimatorTransitionTests
{
    /// <summary>Idle goes to Walk on a bool, to Jump on a trigger, to Fast above a pace; each comes back its own way.</summary>
    private static AnimatorController Locomotion()
    {
        var c = DataAsset.Create<AnimatorController>("Locomotion");
        c.AddBool("Walking").AddTrigger("Jump").AddFloat("Pace");
        var idle = c.AddState("Idle", Clips.Hold("idle", 0f));
        var walk = c.AddState("Walk", Clips.Hold("walk", 1f));
        var jump = c.AddState("Jump", Clips.Hold("jump", 2f, length: 0.5f, loop: false));
        var fast = c.AddState("Fast", Clips.Hold("fast", 3f));
        idle.AddTransition(walk).If("Walking");
        idle.AddTransition(jump).If("Jump");
        // Entering above 0.5 and leaving below 0.2 leaves a band where nothing fires: at 0.3 Fast
        // stays Fast, and Idle would stay Idle.
        idle.AddTransition(fast).Greater("Pace", 0.5f);
        walk.AddTransition(idle).IfNot("Walking");
        // No condition, only the clip's end: half a second, about 30 steps, after which Jump
        // returns to Idle by itself.
        jump.AddTransition(idle).WithExitTime(1f);
        fast.AddTransition(idle).Less("Pace", 0.2f);
        return c;
    }

    /// <summary>
    /// Each row holds a name, a first action, the state expected 10 steps later, a second action,
    /// and the state expected 60 steps after that.
    /// </summary>
    public static TheoryData<string, Action<Animator>, string, Action<Animator>, string> Cases => new()
    {
        { "bool on, then off", a => a.SetBool("Walking", true), "Walk", a => a.SetBool("Walking", false), "Idle" },
        { "bool left off", a => a.SetBool("Walking", false), "Idle", a => a.SetFloat("Pace", 0.1f), "Idle" },
        { "float above, then below the way back", a => a.SetFloat("Pace", 0.6f), "Fast", a => a.SetFloat("Pace", 0.1f), "Idle" },
        { "float between the thresholds stays", a => a.SetFloat("Pace", 0.6f), "Fast", a => a.SetFloat("Pace", 0.3f), "Fast" },
        { "float greater is strict", a => a.SetFloat("Pace", 0.5f), "Idle", a => a.SetFloat("Pace", 0.51f), "Fast" },
        // The jump clip lasts half a second: a trigger left set would send Idle straight back to Jump.
        { "trigger fires once and is consumed", a => a.SetTrigger("Jump"), "Jump", _ => { }, "Idle" },
        { "reset trigger never fires", a => { a.SetTrigger("Jump"); a.ResetTrigger("Jump"); }, "Idle", _ => { }, "Idle" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parameters_drive_the_transitions(string name, Action<Animator> first, string afterFirst, Action<Animator> second, string afterSecond)
    {
        using var scene = new AnimationScene();
        var a = AnimationScene.Model(Locomotion(), name);
        Assert.Equal("Idle", a.CurrentStateName); // the default state, from the moment the controller is set
        scene.Host.Step();

        first(a);
        // Ten steps are a sixth of a second, short enough to catch Jump before its clip ends; the
        // 60 below outlast it.
        scene.Host.Step(10);
        Assert.Equal(afterFirst, a.CurrentStateName);

        second(a);
        scene.Host.Step(60);
        Assert.Equal(afterSecond, a.CurrentStateName);
        // Triggers are read through GetBool too, so this shows none is left set, whether consumed,
        // reset or never used.
        Assert.False(a.GetBool("Jump"));
        Assert.Empty(scene.Log.Entries);
    }

    [Theory]
    [InlineData(false, 0.5f)] // the state keeps playing
    [InlineData(true, 0f)]    // flagged: the state starts over
    public void Any_state_transitions_are_tested_first_and_restart_the_current_state_only_when_flagged(bool toSelf, float normalizedAfterSecondHit)
    {
        using var scene = new AnimationScene();
        var c = DataAsset.Create<AnimatorController>("AnyState");
        c.AddBool("Walking").AddTrigger("Die");
        var idle = c.AddState("Idle");
        var walk = c.AddState("Walk");
        var dead = c.AddState("Dead", Clips.Hold("dead", 5f, length: 1f, loop: false));
        idle.AddTransition(walk).If("Walking");
        var toDead = c.AddAnyStateTransition(dead).If("Die");
        toDead.CanTransitionToSelf = toSelf;
        var a = AnimationScene.Model(c);
        scene.Host.Step();

        // Both conditions hold in the same step. Passing through Walk first would bring Dead in a
        // step late, at 29/60 instead of the 0.5 asserted below.
        a.SetBool("Walking", true);
        a.SetTrigger("Die");
        scene.Host.Step(30);
        Assert.Equal("Dead", a.CurrentStateName);
        Assert.Equal(0.5f, a.NormalizedTime, 3);

        a.SetTrigger("Die");
        scene.Host.Step();
        Assert.Equal("Dead", a.CurrentStateName);
        // One more step on a one-second clip adds 1/60: about 0.517 if Dead kept playing, about
        // 0.017 if it started over.
        Assert.Equal(normalizedAfterSecondHit + 1f / 60f, a.NormalizedTime, 3);
        Assert.Equal(!toSelf, a.GetBool("Die")); // an any-state transition that cannot fire leaves its trigger set
    }

    [Fact]
    public void Exit_time_on_a_loop_fires_at_that_point_of_the_pass()
    {
        using var scene = new AnimationScene();
        var c = DataAsset.Create<AnimatorController>("Exit");
        c.AddBool("Leave");
        var loop = c.AddState("Loop", Clips.Hold("loop", 0f, length: 1f, loop: true));
        var next = c.AddState("Next");
        loop.AddTransition(next).If("Leave").WithExitTime(0.75f);
        var a = AnimationScene.Model(c);
        // Exit time counts within the current pass, not from entry. After 60 steps the 0.75 point
        // lies behind; 30 more reach 0.5 of the second pass, so Loop holds, and 16 more reach
        // about 0.767, so it leaves.
        scene.Host.Step(60); // one full pass, then ask to leave just after the exit point has gone by
        a.SetBool("Leave", true);
        scene.Host.Step(30);
        Assert.Equal("Loop", a.CurrentStateName);
        scene.Host.Step(16);
        Assert.Equal("Next", a.CurrentStateName);
    }

    [Fact]
    public void Play_switches_at_once_and_an_unknown_state_warns()
    {
        using var scene = new AnimationScene();
        var a = AnimationScene.Model(Locomotion());
        scene.Host.Step(5);
        a.Play("Fast");
        Assert.True(a.IsInState("Fast"));
        // Read before any step, so the time is still exactly zero.
        Assert.Equal(0f, a.NormalizedTime);
        a.Play("Nowhere");
        Assert.True(a.IsInState("Fast"));
        Assert.Equal(1, scene.Warnings("\"Nowhere\""));
    }
}
