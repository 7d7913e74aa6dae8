/*
 * Checks when animation events fire, in what order, and which components hear them. `Playing` puts
 * a clip into a one-state controller on a model, and stepping the scene's host advances time by a
 * fixed amount, so the expected frame numbers follow from the event times. The receivers are found
 * by method name: nothing here calls `Mark` directly, and the small component classes vary how
 * that method is declared or what it does when heard.
 */
using Engine;

namespace Engine.Tests.Animation;

/// <summary>
/// Declares `Mark` as private, so a lookup limited to public methods would miss it.
/// </summary>
internal sealed class PrivateMarkReceiver : Component
{
    public int Calls;
    private void Mark() => Calls++;
}

/// <summary>
/// The private method sits in a base class. .NET reflection on the derived type does not return a
/// base type's private methods, so finding this one takes a walk up the inheritance chain.
/// </summary>
internal abstract class MarkReceiverBase : Component
{
    public int Calls;
    private void Mark() => Calls++;
}

internal sealed class InheritedMarkReceiver : MarkReceiverBase { }

/// <summary>
/// Has no `Mark`: it stands among the receivers to show that such a component is passed over
/// without a log entry.
/// </summary>
internal sealed class Bystander : Component
{
    public void Other() { }
}

/// <summary>Notes each event it hears as "label@frame", then runs <see cref="DuringMark"/>.</summary>
internal sealed class JournalReceiver : Component
{
    /// <summary>
    /// Set this and `Label` before the first event arrives; a null journal would throw inside
    /// `Mark`.
    /// </summary>
    public List<string> Journal;
    public string Label;
    public Action DuringMark;

    public void Mark()
    {
        // The note is written before the callback runs, so a receiver added by the callback
        // appears after this one in the journal.
        Journal.Add($"{Label}@{Time.FrameCount}");
        DuringMark?.Invoke();
    }
}

public class AnimationEventTests
{
    /// <summary>
    /// The clip's state is the controller's only one and starts by itself, so a test just adds
    /// receivers and steps.
    /// </summary>
    private static Animator Playing(AnimationClip clip, string name = "Model")
    {
        var c = DataAsset.Create<AnimatorController>(clip.Name);
        c.AddState("Play", clip);
        return AnimationScene.Model(c, name);
    }

    [Fact]
    public void An_event_fires_in_the_frame_that_crosses_its_time_and_again_after_the_loop_wraps()
    {
        using var scene = new AnimationScene();
        var a = Playing(new AnimationClip("loop", 1f, loop: true).AddEvent(0.5f, "Mark"));
        var receiver = a.GameObject.AddComponent<MarkReceiver>();

        // Frame 29 ends at 0.483 s, just short of the event. The 71 further frames end at 1.67 s,
        // past the second pass at 1.5 s and before a third at 2.5 s.
        scene.Host.Step(29);
        Assert.Empty(receiver.Frames);
        scene.Host.Step(71);
        // 0.5 s and 1.5 s at 60 frames a second.
        Assert.Equal(new[] { 30, 90 }, receiver.Frames);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_event_on_a_frame_boundary_fires_once_per_pass(bool loop)
    {
        // Quarter-second frames land exactly on the event and on the loop's end.
        using var scene = new AnimationScene(fixedStep: 0.25f);
        var a = Playing(new AnimationClip("edges", 1f, loop).AddEvent(0.25f, "Mark").AddEvent(1f, "Mark"));
        var receiver = a.GameObject.AddComponent<MarkReceiver>();
        // Eight frames make 2 s. When looping, 0.25 falls on frames 1 and 5 and the end on 4 and
        // 8; without looping the clip stays at its end, and its last event must not repeat.
        scene.Host.Step(8);
        Assert.Equal(loop ? new[] { 1, 4, 5, 8 } : new[] { 1, 4 }, receiver.Frames);
    }

    [Fact]
    public void Several_events_in_one_step_fire_in_time_order_also_across_the_wrap()
    {
        using var scene = new AnimationScene(fixedStep: 0.2f);
        // Added out of time order on purpose, so firing in the order of adding would fail.
        var clip = new AnimationClip("busy", 1f, loop: true)
            .AddEvent(0.9f, "Late").AddEvent(0.1f, "Early").AddEvent(0.5f, "Mid");
        var a = Playing(clip);
        a.Speed = 2f; // 0.4 s of the clip a frame
        var receiver = a.GameObject.AddComponent<MarkReceiver>();

        scene.Host.Step(3); // [0, 0.4], (0.4, 0.8], (0.8, 1.2]
        Assert.Equal(new[] { "Early", "Mid", "Late", "Early" }, receiver.Journal);
    }

    [Fact]
    public void The_event_calls_its_method_on_every_component_of_the_animated_object_and_none_below_it()
    {
        using var scene = new AnimationScene();
        // An event at time 0 has no earlier moment to be crossed from, so the first step must
        // include its own start.
        var a = Playing(new AnimationClip("once", 1f).AddEvent(0f, "Mark"));
        var go = a.GameObject;
        go.AddComponent<Bystander>();
        var open = go.AddComponent<MarkReceiver>();
        var hidden = go.AddComponent<PrivateMarkReceiver>();
        var inherited = go.AddComponent<InheritedMarkReceiver>();
        var below = go.Transform.Find("Body").GameObject.AddComponent<MarkReceiver>();

        // 1.5 s, beyond the clip's one second, so an event raised again after the end would show
        // as a second call.
        scene.Host.Step(90);

        Assert.Single(open.Frames);
        Assert.Equal(1, hidden.Calls);
        Assert.Equal(1, inherited.Calls);
        Assert.Empty(below.Frames);
        Assert.Empty(scene.Log.Entries);
    }

    [Fact]
    public void The_receivers_of_an_event_follow_components_joining_and_leaving_the_animated_object()
    {
        // Quarter-second frames on a one-second loop: the event at 0.5 s fires in frames 2, 6, 10 and 14.
        using var scene = new AnimationScene(fixedStep: 0.25f);
        var a = Playing(new AnimationClip("loop", 1f, loop: true).AddEvent(0.5f, "Mark"));
        var go = a.GameObject;
        var journal = new List<string>();
        JournalReceiver Receiver(string label)
        {
            var r = go.AddComponent<JournalReceiver>();
            r.Journal = journal;
            r.Label = label;
            return r;
        }
        var first = Receiver("first");
        scene.Host.Step(4);
        Receiver("second");
        scene.Host.Step(4);
        EngineObject.Destroy(first);
        scene.Host.Step(4);
        // One that adds a receiver while the event is being heard: the newcomer hears this same event.
        var third = Receiver("third");
        third.DuringMark = () =>
        {
            // Cleared first so that later events do not add further receivers.
            third.DuringMark = null;
            Receiver("fourth");
        };
        scene.Host.Step(4);
        Assert.Equal(new[]
        {
            "first@2",
            "first@6", "second@6",
            "second@10",
            "second@14", "third@14", "fourth@14",
        }, journal);
        Assert.Empty(scene.Log.Entries);
    }

    [Fact]
    public void An_event_nobody_receives_is_reported_as_a_warning()
    {
        using var scene = new AnimationScene();
        Playing(new AnimationClip("lonely", 0.5f, loop: true).AddEvent(0.25f, "Nobody"), "Lonely");
        // Two seconds hold four passes of the half-second clip, so the event goes unheard four
        // times and still yields a single warning.
        scene.Host.Step(120);
        Assert.Equal(1, scene.Warnings("\"Nobody\""));
    }

    [Fact]
    public void The_state_being_faded_out_raises_no_events()
    {
        using var scene = new AnimationScene();
        var c = DataAsset.Create<AnimatorController>("Fade");
        c.AddTrigger("Go");
        var from = c.AddState("From", Clips.Hold("from", 0f).AddEvent(0.5f, "Mark"));
        var to = c.AddState("To", Clips.Hold("to", 1f));
        from.AddTransition(to).If("Go").WithDuration(0.5f);
        var a = AnimationScene.Model(c);
        var receiver = a.GameObject.AddComponent<MarkReceiver>();

        // A third of a second, before the event at 0.5 s. The next 30 frames would carry "From" to
        // 0.83 s, reaching the event ten frames into the blend.
        scene.Host.Step(20);
        a.SetTrigger("Go");
        scene.Host.Step(30); // "From" would have passed 0.5 s during the blend
        // Shows that the transition did happen; without it, an empty list would say nothing about
        // fading.
        Assert.True(a.IsInState("To"));
        Assert.Empty(receiver.Frames);
    }
}
