/*
 * Checks how BasicInterractor passes contact on to receivers, and what happens to its own routines
 * when contact ends. Each test builds a crate, slides the interactor from x = -5 to x = 5 in 40
 * steps, then reads what was left behind. That is either a journal shared by the receivers, which
 * shows the order across objects, or a tick count kept by a routine.
 */
using System.Collections;
using CommonComponents;
using Engine;
using static Game.Tests.Interactions.InteractionScene;

namespace Game.Tests.Interactions;

public class BasicInterractorTests
{
    [Fact]
    public void Receivers_on_the_touched_object_and_its_active_children_hear_enter_every_stay_and_exit_depth_first()
    {
        var journal = new List<string>();
        RecordingReceiver crateReceiver = null, hidden = null;
        var (host, interactor) = Build("Player", () =>
        {
            RecordingReceiver Receiver(GameObject go)
            {
                var r = go.AddComponent<RecordingReceiver>();
                r.Journal = journal;
                return r;
            }
            var crate = Crate();
            crateReceiver = Receiver(crate);
            var lid = new GameObject("Lid", crate.Transform);
            Receiver(lid);
            Receiver(new GameObject("Latch", lid.Transform));
            var hiddenObject = new GameObject("Hidden", crate.Transform);
            hidden = Receiver(hiddenObject);
            hiddenObject.SetActive(false);
            Receiver(new GameObject("Floor", crate.Transform));
        });
        using var _ = host;

        SlideThrough(host, interactor);

        var crateHeard = crateReceiver.Heard;
        Assert.True(crateHeard.Count > 3, "the slide keeps the two in contact for several steps");
        // The frames come from the crate's own record, so the test does not depend on the step at
        // which contact starts.
        int enter = crateHeard.First().frame, exit = crateHeard.Last().frame;
        var expected = new List<string>();
        for (int frame = enter; frame <= exit; frame++)
        {
            string kind = frame == enter ? "enter" : frame == exit ? "exit" : "stay";
            // Latch hangs under Lid, so depth first puts it before Lid's sibling Floor. Contact
            // from frame 15 to 18 would give one enter, two stays and one exit for each of four
            // names, 16 lines.
            foreach (var name in new[] { "Crate", "Lid", "Latch", "Floor" }) expected.Add($"{name} {kind} {frame}");
        }
        Assert.Equal(expected, journal);
        Assert.Empty(hidden.Heard);
        // Receivers are handed the interactor's own collider, so they can judge the interactor by its tag.
        Assert.All(crateHeard, h => Assert.Same(interactor, h.from));
        host.VerifyFailures();
    }

    [Theory]
    [InlineData(true, false)]  // leaving a receiver ends the interactor's routines
    [InlineData(false, true)]  // with nobody to tell, nothing is stopped
    public void Leaving_stops_the_interactors_routines_only_when_it_had_receivers(bool crateHasReceiver, bool routineStillRuns)
    {
        var (host, interactor) = Build("Player", () =>
        {
            var crate = Crate();
            if (crateHasReceiver) crate.AddComponent<RecordingReceiver>();
        });
        using var _ = host;
        int ticks = 0;
        IEnumerator Ticking()
        {
            while (true) { ticks++; yield return null; }
        }
        interactor.GetComponent<BasicInterractor>().StartRoutine(Ticking());

        SlideThrough(host, interactor);
        int afterSlide = ticks;
        host.Step(5);

        // The interactor reaches the crate's centre on step 20 (-5 + 20 x 0.25 = 0), so a routine
        // stopped only on leaving has ticked more than 20 times.
        Assert.True(afterSlide > Frames / 2);
        // Five more steps raise the count only if the routine survived the exit.
        Assert.Equal(routineStillRuns, ticks > afterSlide);
        host.VerifyFailures();
    }
}
