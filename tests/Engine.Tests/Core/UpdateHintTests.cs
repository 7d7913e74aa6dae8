/*
 * Checks the hints a behaviour can receive ahead of its per-frame update: which types are asked,
 * in what order the stages come, and what happens when one throws. Probes write to one shared
 * journal, and the tests read the order of calls from the positions of its entries. A first step
 * is run and its entries cleared, so only a later frame is judged.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>Writes down each stage of its hint and its per-frame callback.</summary>
internal sealed class HintedUpdate : PassProbe
{
    public bool FailHint;

    protected internal override void PrefetchUpdate(int stage)
    {
        // Written before the throw, so a failing hint still leaves its entry. Journal may be null
        // until the test assigns it.
        Journal?.Add($"{Label}.hint{stage}");
        if (FailHint) throw new InvalidOperationException($"{Label} hint");
    }

    protected internal override void OnUpdate() => Journal?.Add($"{Label}.update");
}

public class UpdateHintTests
{
    [Theory]
    [InlineData(typeof(HintedUpdate), true)]
    [InlineData(typeof(UpdateOnly), false)]
    [InlineData(typeof(NoCallbacks), false)]
    public void Only_a_type_that_gives_a_hint_is_asked_for_one(Type type, bool hints)
    {
        Assert.Equal(hints, (FrameCallbacks.Of(type) & FrameCallbacks.Kind.PrefetchUpdate) != 0);
    }

    [Fact]
    public void Each_hint_stage_comes_once_a_frame_in_order_before_its_behaviour_is_called()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        const int count = 12;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"g{i}");
            // Behaviours without a hint between those with one: they neither get one nor stop the others'.
            if (i % 3 == 1) go.AddComponent<UpdateOnly>().Journal = journal;
            else go.AddComponent<HintedUpdate>().Journal = journal;
            ((PassProbe)go.GetComponent<GameBehaviour>()).Label = $"p{i}";
        }
        host.Step();
        journal.Clear();
        host.Step();

        // The number between the leading p and the dot is the behaviour's index: "p4.hint0" gives
        // 4, and 4 % 3 == 1 marks a behaviour without a hint.
        Assert.DoesNotContain(journal, e => e.Contains(".hint") && int.Parse(e[1..e.IndexOf('.')]) % 3 == 1);
        for (int i = 0; i < count; i++)
        {
            if (i % 3 == 1) continue;
            int update = journal.IndexOf($"p{i}.update");
            // IndexOf gives -1 for a hint that never came, which is allowed for the first few
            // behaviours; the order is therefore checked only for hints that are present.
            int far = journal.IndexOf($"p{i}.hint0"), near = journal.IndexOf($"p{i}.hint1");
            Assert.True(update >= 0, $"p{i} was not called");
            Assert.Equal(1, journal.Count(e => e == $"p{i}.update"));
            // At most once rather than exactly once, for the same early behaviours; from index 6
            // on, both stages are required below.
            Assert.True(journal.Count(e => e == $"p{i}.hint0") <= 1 && journal.Count(e => e == $"p{i}.hint1") <= 1, string.Join(" ", journal));
            if (far >= 0) Assert.True(far < update, $"p{i}'s far hint came after its call");
            if (near >= 0) Assert.True(near < update && (far < 0 || far < near), $"p{i}'s near hint came out of order");
            // Past the first few of the pass, every behaviour is some places behind another one.
            if (i >= 6) Assert.True(far >= 0 && near >= 0, $"p{i} got no hint: {string.Join(" ", journal)}");
        }
    }

    [Fact]
    public void A_failing_hint_is_reported_and_every_behaviour_is_still_called()
    {
        using var host = new HeadlessHost();
        host.ExpectFailure<InvalidOperationException>("hint");
        var journal = new List<string>();
        var probes = new List<HintedUpdate>();
        for (int i = 0; i < 8; i++)
        {
            var p = new GameObject($"g{i}").AddComponent<HintedUpdate>();
            p.Journal = journal;
            p.Label = $"p{i}";
            probes.Add(p);
        }
        host.Step();
        // The seventh of eight, so it sits far enough into the pass to be hinted and still has a
        // behaviour after it whose update could be lost.
        probes[6].FailHint = true;
        journal.Clear();
        long failures = host.World.FailureCount;
        host.Step();

        // Only a rise is asked for, since both stages of the one probe may throw.
        Assert.True(host.World.FailureCount > failures);
        for (int i = 0; i < 8; i++) Assert.Equal(1, journal.Count(e => e == $"p{i}.update"));
    }
}
