/*
 * Exercises the perk view on its own through PerkViewFixture, with each test building a fresh
 * screen, bus and clock. An offer published on the bus builds cards that grow in and then stop
 * game time; a click restarts time, spins the card, fades the screen, and only then, about 0.91 s
 * after the click, runs the perk. RecordingPerk keeps the game times at which it ran, so tests can
 * check both when and how often. A click picks a card only once the view waits for one, which is
 * why WaitForPick comes before most clicks.
 */
using System.Numerics;
using Engine;
using TestSupport;
using Engine.UI;
using Events;
using Perks;

namespace Game.Tests.PerkView;

public class PerkViewTests
{
    [Fact]
    public void An_offer_stops_time_150_ms_after_its_first_frame_and_a_click_restarts_it_spins_the_card_and_runs_the_perk_at_about_0_91_s()
    {
        using var f = new PerkViewFixture();
        var picked = RecordingPerk.Named("Sharp Shots");
        f.Offer(RecordingPerk.Named("Full Steam"), picked, RecordingPerk.Named("Hot Rails"));
        // No frame has passed since the offer, so the cards must already exist at their starting
        // scale.
        Assert.All(f.Cards, c => Assert.Equal(new Vector2(0.3f), c.style.Scale));

        int frames = f.Host.RunUntil("game time to stop", () => f.TimeScale == 0f, 100);
        Assert.InRange(frames, 16, 17); // one frame, then three 50 ms steps of game time
        Assert.True(f.View.IsWaitingForPick);
        f.Host.RunFor(0.5f); // the cards finish growing on real time
        Assert.All(f.Cards, c => Assert.Equal(1f, c.style.Scale!.Value.X, 3));
        Assert.Equal(0f, f.TimeScale);

        var card = f.Cards[1];
        f.Click(card);
        Assert.Equal(1f, f.TimeScale);
        // Click steps two 10 ms frames, so this is read up to 0.02 s after the press; the
        // tolerances below take that up.
        float clickedAt = f.GameTime;
        Assert.All(f.Cards, c => Assert.Equal((false, true, PickingMode.Ignore), (c.HasClass("perk"), c.HasClass("perkNotHover"), c.PickingMode)));

        // Holds the lowest signed X scale seen: the mirrored card's -1.3 counts as lower than its
        // normal 1. Starting at the largest float makes the first sample count.
        float widest = float.MaxValue, widestAt = 0f;
        float opacityBeforeExecute = 1f;
        f.Host.RunUntil("the picked perk to act", () =>
        {
            float x = card.style.Scale!.Value.X;
            if (x < widest) (widest, widestAt) = (x, f.GameTime - clickedAt);
            // Updated only until the perk runs, so it ends as the opacity seen on the last frame
            // before. An opacity left unset counts as fully opaque.
            if (picked.ExecutedAt.Count == 0) opacityBeforeExecute = f.View.Root.style.Opacity ?? 1f;
            return picked.ExecutedAt.Count > 0;
        }, 200);
        Assert.Equal(-1.3f, widest, 2);            // mirrored halfway through the spin
        Assert.Equal(0.21f + 0.15f, widestAt, 0.02f);
        Assert.Equal(0.91f, picked.ExecutedAt[0] - clickedAt, 0.03f);
        // A fade of 0.15 s begun 0.2 s ahead is over 0.05 s before the perk acts, so the last
        // sample is exactly 0.
        Assert.Equal(0f, opacityBeforeExecute);     // the screen's 150 ms fade began 0.2 s before
        f.Host.RunFor(2f);
        Assert.Single(picked.ExecutedAt);
        Assert.Equal(1f, f.TimeScale);
    }

    // Perks on offer; the cards show them in the message's order, each with its name and highlighted stat.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_offer_shows_one_card_per_perk_in_order_with_its_name_colour_and_highlighted_stat(int count)
    {
        using var f = new PerkViewFixture();
        var look = DataAsset.Create<PerkUIInfo>("Look").Set("NewStatColor", new Color(1f, 0.5f, 0f)).Set("NameColor", new Color(0f, 1f, 0f));
        // Braces mark a stat to highlight; the empty pair is there to show that it stays as plain
        // text.
        var perks = Enumerable.Range(0, count).Select(i => RecordingPerk.Named("perk" + i, "Deal {+20%} dmg, {x2} {}").Set("PerkUIInfo", look)).ToArray();
        f.Offer(perks);
        f.Host.Step();
        Assert.Equal(count, f.Cards.Count);
        var holder = f.Document.Q("PerksHolder");
        Assert.Equal(count, holder.ChildCount);
        for (int i = 0; i < count; i++)
        {
            var clone = holder[i];
            Assert.Same(clone, f.Cards[i].parent);
            Assert.True(clone.HasClass("perk--container") && clone.PickingMode == PickingMode.Ignore);
            Assert.Equal("perk" + i, clone.Q<Label>("PerkNameLabel").Text);
            Assert.Equal(new Color(0f, 1f, 0f), clone.Q<Label>("PerkNameLabel").style.Color);
            // NewStatColor (1, 0.5, 0) becomes FF8000, since half of 255 rounds to 128, hex 80.
            Assert.Equal("Deal <color=#FF8000>+20%</color> dmg, <color=#FF8000>x2</color> {}", clone.Q<Label>("PerkInfoLabel").Text);
        }
    }

    [Fact]
    public void A_click_before_time_has_stopped_is_ignored_and_a_click_once_it_has_picks_the_card()
    {
        using var f = new PerkViewFixture();
        var first = RecordingPerk.Named("first");
        f.Offer(first, RecordingPerk.Named("second"));
        // Time stops about 0.16 s after the offer, so a two-frame click begun at 0.05 s is over
        // well before that.
        f.Host.RunFor(0.05f);
        f.Click(f.Cards[0]);                  // the cards are still growing
        // Longer than the 0.91 s a pick takes, so a click wrongly accepted would have run the perk
        // by now.
        f.Host.RunFor(1.5f);
        Assert.Empty(first.ExecutedAt);
        Assert.Equal(0f, f.TimeScale);
        Assert.True(f.View.IsWaitingForPick);

        f.Click(f.Cards[0]);
        f.Host.RunUntil("the first perk to act", () => first.ExecutedAt.Count == 1, 200);
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void An_offer_that_comes_while_a_pick_plays_out_waits_for_the_picked_perk_and_is_then_offered_in_turn()
    {
        using var f = new PerkViewFixture();
        var first = RecordingPerk.Named("first");
        var later = RecordingPerk.Named("later");
        f.Offer(first);
        f.WaitForPick();
        f.Click(f.Cards[0]);
        f.Host.RunFor(0.3f);                  // mid-spin
        f.Offer(later);
        // The second offer must leave the picked card in place until its perk has run.
        Assert.Equal("first", f.Document.Q("PerksHolder")[0].Q<Label>("PerkNameLabel").Text);

        f.Host.RunUntil("the first perk to act", () => first.ExecutedAt.Count == 1, 200);
        f.WaitForPick();
        Assert.Equal(0f, f.TimeScale);
        Assert.Equal("later", Assert.Single(f.Cards).Q<Label>("PerkNameLabel").Text);
        f.Click(f.Cards[0]);
        f.Host.RunUntil("the later perk to act", () => later.ExecutedAt.Count == 1, 200);
        Assert.Equal((1, 1, 1f), (first.ExecutedAt.Count, later.ExecutedAt.Count, f.TimeScale));
    }

    // Offers that replace the cards of the one before: a second within the same frame, or while the first waits with time stopped.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_newer_offer_replaces_the_cards_before_it_and_one_click_picks_one_of_its_perks(bool firstIsWaiting)
    {
        using var f = new PerkViewFixture();
        var old = RecordingPerk.Named("old");
        var replacing = RecordingPerk.Named("new");
        f.Offer(old, RecordingPerk.Named("old2"));
        if (firstIsWaiting) f.WaitForPick();
        f.Offer(replacing, RecordingPerk.Named("new2"));
        // Two and not four: the old cards are gone as soon as the second offer returns, before
        // another frame.
        Assert.Equal(2, f.Document.Q("PerksHolder").ChildCount);

        f.WaitForPick();
        Assert.Equal(0f, f.TimeScale);
        f.Click(f.Cards[0]);
        f.Host.RunUntil("the new perk to act", () => replacing.ExecutedAt.Count == 1, 200);
        // Leaves the replaced offer time to run its perk late, which the zero below rules out.
        f.Host.RunFor(2f);
        Assert.Equal((0, 1, 1f), (old.ExecutedAt.Count, replacing.ExecutedAt.Count, f.TimeScale));
    }

    [Fact]
    public void An_offer_shown_while_the_screen_is_fading_out_stays_on_screen_until_a_card_is_picked()
    {
        using var f = new PerkViewFixture();
        f.View.Hide();                        // the animated hide, which takes the screen away after 200 ms
        // Halfway through the 200 ms hide, so its last step is still pending when the offer
        // arrives.
        f.Host.RunFor(0.1f);
        var perk = RecordingPerk.Named("perk");
        f.Offer(perk);
        f.WaitForPick();
        // Far past the moment the earlier hide would have taken the screen away.
        f.Host.RunFor(1f);
        Assert.False(f.View.IsHidden);
        Assert.True(f.Cards[0].worldBound.Width > 0f);
        f.Click(f.Cards[0]);
        f.Host.RunUntil("the perk to act", () => perk.ExecutedAt.Count == 1, 200);
    }

    [Fact]
    public void An_offer_without_perks_shows_nothing_and_leaves_time_running()
    {
        using var f = new PerkViewFixture();
        f.Bus.Publish(new OnLevelUpgraded(new()));
        f.Host.RunFor(1f);
        Assert.Equal((0, 1f, true), (f.Cards.Count, f.TimeScale, f.View.IsHidden));
        Assert.Contains(f.Log.Entries, e => e.Message.Contains("offered no perks", StringComparison.Ordinal));
    }

    // Disposed while the cards wait (time stopped by the view) or mid-pick (time running, the perk still to act).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_disposed_view_stops_listening_hands_back_running_time_and_never_runs_a_pending_perk(bool midPick)
    {
        using var f = new PerkViewFixture();
        var perk = RecordingPerk.Named("perk");
        f.Offer(perk);
        f.WaitForPick();
        // 0.3 s into the pick leaves the perk about 0.6 s from acting when the view goes.
        if (midPick) { f.Click(f.Cards[0]); f.Host.RunFor(0.3f); }
        // The fixture disposes the view once more at the end of the test, so a second Dispose has
        // to be harmless.
        f.View.Dispose();
        Assert.Equal(1f, f.TimeScale);
        f.Host.RunFor(2f);
        Assert.Empty(perk.ExecutedAt);
        f.Offer(RecordingPerk.Named("after"));
        Assert.Single(f.Cards); // the old offer's card: no new one was built
        Assert.Equal("perk", f.Cards[0].Q<Label>("PerkNameLabel").Text);
    }

    [Fact]
    public void The_burst_shows_centred_where_the_picked_card_stood_after_the_screen_has_gone_and_is_put_away_a_second_later()
    {
        using var f = new PerkViewFixture();
        var perk = RecordingPerk.Named("perk");
        f.Offer(RecordingPerk.Named("left"), perk, RecordingPerk.Named("right"));
        f.WaitForPick();
        f.Host.RunFor(0.5f);
        // Taken before the click, while the card stands still at full size; the spin and the hide
        // would change it later.
        var card = f.Cards[1].worldBound;
        var particle = f.View.ParticleElement;
        Assert.Equal(0f, particle.worldBound.Width);
        f.Click(f.Cards[1]);
        f.Host.RunUntil("the perk to act", () => perk.ExecutedAt.Count == 1, 200);
        f.Host.Step();

        Assert.True(f.View.IsHidden);
        var shown = particle.worldBound;
        Assert.True(shown.Width > 0f && shown.Height > 0f, $"the burst has no room: {shown}");
        // Centres are compared, since the burst need not be the size of the card; half a unit is
        // allowed.
        Assert.Equal(card.X + card.Width / 2f, shown.X + shown.Width / 2f, 0.5f);
        Assert.Equal(card.Y + card.Height / 2f, shown.Y + shown.Height / 2f, 0.5f);

        f.Host.RunFor(1.1f);
        Assert.Equal(DisplayStyle.None, particle.style.Display);
    }

    [Fact]
    public void Cards_that_wait_for_a_pick_on_an_unchanged_screen_allocate_nothing_from_frame_to_frame()
    {
        // Each try is a screen of its own from the same start, so each measures the same frames.
        Assert.Equal(0, SteadyAllocation.LeastOfFresh(() =>
        {
            using var f = new PerkViewFixture();
            f.Offer(RecordingPerk.Named("a"), RecordingPerk.Named("b"), RecordingPerk.Named("c"));
            f.WaitForPick();
            f.Host.RunFor(1f); // every growth and the screen's show are over
            // The set-up above stays outside the measured call, so only the 30 idle frames count.
            return SteadyAllocation.Measure(() => f.Host.Step(30));
        }));
    }

    [Fact]
    public void A_perk_that_fails_as_it_acts_is_reported_and_the_game_runs_on_to_the_next_offer()
    {
        using var f = new PerkViewFixture();
        // Declares the message ahead, so that VerifyFailures at the end does not treat this one as
        // unexpected.
        f.Host.ExpectFailure("the perk's trains are missing");
        f.Offer(DataAsset.Create<FailingPerk>("broken").Set("PerkName", "broken").Set("Description", "nothing"));
        f.WaitForPick();
        f.Click(f.Cards[0]);
        // Past the 0.91 s mark, so the perk has failed by now and time must still run.
        f.Host.RunFor(1.5f);
        Assert.Equal(1f, f.TimeScale);

        // A full second pick shows that the failure left the view able to take offers.
        var next = RecordingPerk.Named("next");
        f.Offer(next);
        f.WaitForPick();
        f.Click(f.Cards[0]);
        f.Host.RunUntil("the next perk to act", () => next.ExecutedAt.Count == 1, 200);
        f.Host.VerifyFailures();
    }
}
