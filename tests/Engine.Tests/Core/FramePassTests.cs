using Engine;

namespace Engine.Tests.Core;

/// <summary>Writes into a shared journal when one of the frame's passes calls it.</summary>
internal abstract class PassProbe : GameBehaviour
{
    public List<string> Journal;
    public string Label = "p";
    /// <summary>Runs inside its own per-frame callback, after the journal entry.</summary>
    public Action DuringUpdate;

    protected internal override void OnStart() => Journal?.Add($"{Label}.start");
}

internal sealed class UpdateOnly : PassProbe
{
    protected internal override void OnUpdate()
    {
        Journal?.Add($"{Label}.update");
        DuringUpdate?.Invoke();
    }
}

internal sealed class AfterOnly : PassProbe
{
    protected internal override void OnAfterUpdate() => Journal?.Add($"{Label}.after");
}

/// <summary>Gets both callbacks from its base without declaring them itself.</summary>
internal class BothCallbacks : PassProbe
{
    protected internal override void OnUpdate() => Journal?.Add($"{Label}.update");
    protected internal override void OnAfterUpdate() => Journal?.Add($"{Label}.after");
}

internal sealed class InheritsBoth : BothCallbacks { }

/// <summary>Has no frame callback of its own, only the empty ones every behaviour has.</summary>
internal sealed class NoCallbacks : PassProbe { }

/// <summary>A method that only hides the per-frame callback is not one: the frame never calls it.</summary>
internal sealed class HidesUpdate : PassProbe
{
    public new void OnUpdate() => Journal?.Add($"{Label}.hidden");
}

public class FramePassTests
{
    [Theory]
    [InlineData(typeof(UpdateOnly), true, false)]
    [InlineData(typeof(AfterOnly), false, true)]
    [InlineData(typeof(BothCallbacks), true, true)]
    [InlineData(typeof(InheritsBoth), true, true)] // overridden further up the chain
    [InlineData(typeof(NoCallbacks), false, false)]
    [InlineData(typeof(HidesUpdate), false, false)]
    public void A_behaviour_joins_only_the_passes_whose_callback_its_type_overrides(Type type, bool update, bool after)
    {
        using var host = new HeadlessHost();
        var (updateBefore, afterBefore) = World.Required.FramePassCounts;
        int behavioursBefore = World.Required.LiveBehaviourCount;
        var go = new GameObject("x");
        go.AddComponent(type);
        Assert.Equal(behavioursBefore + 1, World.Required.LiveBehaviourCount);
        Assert.Equal((updateBefore + (update ? 1 : 0), afterBefore + (after ? 1 : 0)), World.Required.FramePassCounts);
        EngineObject.Destroy(go);
        host.Step();
        Assert.Equal(behavioursBefore, World.Required.LiveBehaviourCount);
        Assert.Equal((updateBefore, afterBefore), World.Required.FramePassCounts);
    }

    [Fact]
    public void Passes_keep_creation_order_among_the_behaviours_that_have_the_callback()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        foreach (var (type, label) in new[]
                 {
                     (typeof(AfterOnly), "a"), (typeof(NoCallbacks), "n"), (typeof(UpdateOnly), "u"),
                     (typeof(HidesUpdate), "h"), (typeof(InheritsBoth), "i"), (typeof(BothCallbacks), "b"),
                 })
        {
            var probe = (PassProbe)new GameObject(label).AddComponent(type);
            probe.Journal = journal;
            probe.Label = label;
        }
        host.Step();
        Assert.Equal(new[]
        {
            "a.start", "n.start", "u.start", "h.start", "i.start", "b.start",
            "u.update", "i.update", "b.update",
            "a.after", "i.after", "b.after",
        }, journal);
    }

    [Fact]
    public void Behaviours_that_join_or_leave_during_a_pass_follow_the_same_rules_as_before()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        UpdateOnly Probe(string label)
        {
            var probe = new GameObject(label).AddComponent<UpdateOnly>();
            probe.Journal = journal;
            probe.Label = label;
            return probe;
        }
        var first = Probe("first");
        var switchedOff = Probe("off");
        var destroyedNow = Probe("gone");
        var destroyedLater = Probe("later");
        var last = Probe("last");
        host.Step();
        journal.Clear();

        // The first one makes a newcomer and ends or switches off some of those after it, all within its own
        // per-frame callback: the newcomer starts next frame before its first update; one switched off or
        // destroyed at once is skipped; a deferred destroy still lets this frame's callback run.
        first.DuringUpdate = () =>
        {
            first.DuringUpdate = null;
            Probe("new");
            switchedOff.Enabled = false;
            EngineObject.DestroyImmediate(destroyedNow.GameObject);
            EngineObject.Destroy(destroyedLater.GameObject);
        };
        host.Step();
        Assert.Equal(new[] { "first.update", "later.update", "last.update" }, journal);

        journal.Clear();
        switchedOff.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "new.start", "first.update", "off.update", "last.update", "new.update" }, journal);
    }

    [Fact]
    public void Thousands_of_behaviours_without_callbacks_cost_the_passes_nothing_and_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var (updateBefore, afterBefore) = World.Required.FramePassCounts;
        for (int i = 0; i < 2000; i++) new GameObject("quiet").AddComponent<NoCallbacks>();
        new GameObject("counter").AddComponent<BothCallbacks>();
        host.Step(3);
        Assert.Equal((updateBefore + 1, afterBefore + 1), World.Required.FramePassCounts);
        long allocated = TestSupport.SteadyAllocation.LeastOfTwo(() => host.Step(10));
        Assert.Equal(0, allocated);
    }
}
