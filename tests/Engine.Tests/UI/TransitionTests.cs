/*
 * Checks the timing of opacity and scale transitions, their replacement and their completion
 * callbacks. Host.Step moves real time on by 50 ms a frame, so the step counts below are
 * durations. A transition writes its current value to the inline style, and a later one for the
 * same property starts from there.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class TransitionTests
{
    [Fact]
    public void Transitions_run_on_real_time_at_time_scale_zero_and_complete_once()
    {
        using var ui = new UiFixture();
        var root = ui.Show("<Element name=\"Box\"/>");
        var box = root.Q("Box");
        ui.World.Time.TimeScale = 0f;
        int completed = 0;
        box.style.Opacity = 0f;
        box.AnimateOpacity(1f, 200, Ease.Linear, () => completed++);
        ui.Host.Step(2); // 100 ms
        // Halfway: 100 of 200 ms from 0 to 1, in the inline style and the computed one alike.
        Assert.Equal(0.5f, box.style.Opacity!.Value, 4);
        Assert.Equal(0.5f, box.Computed.Opacity, 4);
        ui.Host.Step(2);
        Assert.Equal((1f, 1), (box.style.Opacity.Value, completed));
        ui.Host.Step(4);
        Assert.Equal(1, completed);
        Assert.Equal(0, ui.Panel.Transitions.Count);
        Assert.Equal(0.0, ui.World.Time.Time); // game time stood still throughout
    }

    [Fact]
    public void A_new_transition_of_a_property_replaces_the_running_one_whose_completion_never_runs()
    {
        using var ui = new UiFixture();
        var box = ui.Show("<Element name=\"Box\"/>").Q("Box");
        var log = new List<string>();
        box.AnimateScale(2f, 200, Ease.Linear, () => log.Add("grown"));
        box.AnimateOpacity(0f, 100, Ease.Linear, () => log.Add("faded"));
        ui.Host.Step(2); // 100 ms: scale 1.5, faded
        Assert.Equal(new Vector2(1.5f), box.style.Scale);
        box.AnimateScale(0.5f, 100, Ease.Linear, () => log.Add("shrunk")); // from 1.5 where it stands
        ui.Host.Step(1);
        // 50 of 100 ms from 1.5 to 0.5 gives 1.0.
        Assert.Equal(new Vector2(1f), box.style.Scale);
        ui.Host.Step(4);
        // By now 350 ms have passed, well beyond the first scale's 200, so "grown" would be here
        // if it could still run.
        Assert.Equal(new[] { "faded", "shrunk" }, log);
        Assert.Equal(new Vector2(0.5f), box.style.Scale);
    }

    [Fact]
    public void A_failing_completion_goes_to_the_world_failures_and_the_other_transitions_go_on()
    {
        using var ui = new UiFixture();
        ui.Host.ExpectFailure<InvalidOperationException>("boom");
        var box = ui.Show("<Element name=\"Box\"/>").Q("Box");
        bool second = false;
        box.AnimateOpacity(0f, 50, Ease.Linear, () => throw new InvalidOperationException("boom"));
        box.AnimateScale(3f, 50, Ease.Linear, () => second = true);
        // Both transitions end in the same frame, the throwing one having been started first.
        ui.Host.Step(2);
        Assert.True(second);
        Assert.Equal("boom", Assert.Single(ui.World.Failures).Message);
    }
}
