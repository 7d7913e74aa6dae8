/*
 * Follows a gatherer through its whole cycle of searching, walking, harvesting, returning and
 * unloading, and through its flight from a beast. Most tests let the host step frames until the
 * private state machine reaches a named state, then compare frame counts, carried units and agent
 * settings with what the timing predicts. One test instead ticks a search state by hand, to look
 * at its random picks alone. Timings are counted in frames at 60 a second, so a change of the
 * host's step would shift the expected ranges.
 */
using System.Numerics;
using AI.OrvikExample.Entities;
using AI.OrvikExample.States;
using Content;
using Engine;
using TestSupport;

namespace Game.Tests.AI.GathererSample;

public class GathererTests
{
    /// <summary>Keeps a beast a step from the gatherer, placed after the gatherer has moved each frame.</summary>
    private sealed class AtTheHeelsOf : GameBehaviour
    {
        public Gatherer Gatherer;
        /// <summary>
        /// The beast is put one unit away, inside the 1.5 units at which the test using this has
        /// already seen a gatherer flee.
        /// </summary>
        protected override void OnAfterUpdate() => Transform.Position = Gatherer.Transform.Position + new Vector3(1f, 0f, 0f);
    }

    private const int FramesPerSecond = 60;

    [Fact]
    public void A_gatherer_harvests_three_units_a_second_and_carries_twenty_to_the_stockpile_one_a_frame()
    {
        using var f = new GathererFixture();
        var stockPile = f.StockPile(new Vector3(-8f, 0f, 0f));
        var pile = f.Pile(new Vector3(6f, 0f, 0f));
        // Thirty units let the pile outlast a full load of twenty, so the harvest ends because the
        // gatherer is full and 10 remain. The new total takes effect only when the pile is enabled
        // again, hence the switch off and on.
        pile.Set("_totalAvailable", 30);
        pile.GameObject.SetActive(false);
        pile.GameObject.SetActive(true); // filled again to its new total
        var gatherer = f.Gatherer(new Vector3(0f, 0f, 0f));
        var counts = new List<int>();
        gatherer.OnGatheredChanged += counts.Add;

        f.Host.RunUntil("the gatherer to start harvesting", () => GathererFixture.State(gatherer) == nameof(HarvestResource), GathererFixture.WaitLimit);
        int harvestStart = Time.FrameCount;
        f.Host.RunUntil("the gatherer to carry twenty", () => GathererFixture.Carried(gatherer) == 20, GathererFixture.WaitLimit);
        // Twenty takes a third of a second apart, the first at once: 19 intervals of 20 frames, or 21 where
        // the game time adds up to a hair under the next take's time.
        Assert.InRange(Time.FrameCount - harvestStart, 19 * 20, 19 * 21);
        Assert.Equal(Enumerable.Range(1, 20), counts);
        Assert.Equal(10, GathererFixture.Available(pile));

        // The change of state takes one more frame after the twentieth unit, and the stockpile has
        // been looked up by then.
        f.Host.Step();
        Assert.Equal(nameof(ReturnToStockpile), GathererFixture.State(gatherer));
        Assert.Same(stockPile, gatherer.StockPile);
        f.Host.RunUntil("the gatherer to unload", () => GathererFixture.State(gatherer) == nameof(PlaceResourcesInStockpile), GathererFixture.WaitLimit);
        int unloadStart = Time.FrameCount;
        f.Host.RunUntil("the gatherer to search again", () => GathererFixture.State(gatherer) != nameof(PlaceResourcesInStockpile), 100);
        // Twenty units at one a frame take 20 frames, with one frame of slack for the change of
        // state.
        Assert.InRange(Time.FrameCount - unloadStart, 20, 21);
        Assert.Equal(0, GathererFixture.Carried(gatherer));
        Assert.Equal(21f / 2000f, GathererFixture.Pct(stockPile), 6); // it started out holding one
        // The event fires once per unit both ways: 1 up to 20 while harvesting, then 19 down to 0
        // while unloading.
        Assert.Equal(Enumerable.Range(1, 20).Concat(Enumerable.Range(0, 20).Reverse()), counts);
        f.Host.VerifyFailures();
    }

    [Fact]
    public void A_beast_makes_a_gatherer_carrying_seven_drop_them_as_a_pile_and_flee_until_three_seconds_after_it_left()
    {
        using var f = new GathererFixture();
        f.WoodDropper();
        f.StockPile(new Vector3(-10f, 0f, -10f));
        var pile = f.Pile(new Vector3(3f, 0f, 0f));
        var gatherer = f.Gatherer(Vector3.Zero);
        var agent = gatherer.GetComponent<NavMeshAgent>();
        // Out of reach at first, so that the gatherer can collect exactly seven units before the
        // beast is moved next to it.
        var beast = f.StandingBeast(new Vector3(12f, 0f, 12f));
        var counts = new List<int>();
        gatherer.OnGatheredChanged += counts.Add;
        f.Host.RunUntil("the gatherer to carry seven", () => GathererFixture.Carried(gatherer) == 7, GathererFixture.WaitLimit);
        var standing = gatherer.Transform.Position;

        beast.Transform.Position = standing + new Vector3(0f, 0f, 2f);
        f.Host.RunUntil("the gatherer to flee", () => GathererFixture.State(gatherer) == nameof(Flee), 5);

        // Single fails if the load was split over several piles or dropped more than once.
        var dropped = EngineObject.FindObjectsByType<GatherableResource>().Single(p => p != pile);
        Assert.True(Vector3.Distance(standing, dropped.Transform.Position) < 0.2f, $"dropped at {dropped.Transform.Position}, the gatherer stood at {standing}");
        Assert.Equal(7, GathererFixture.Available(dropped));
        Assert.Equal(f.PileTemplate.Transform.LocalScale, dropped.Transform.LocalScale); // the template's size until its first take
        Assert.Equal(0, GathererFixture.Carried(gatherer));
        Assert.Equal(0, counts[^1]);
        Assert.Equal(6f, agent.Speed);
        Assert.True(GathererFixture.Fleeing(gatherer));
        Assert.True(agent.Enabled);

        // The beast goes; three seconds later the gatherer searches again at its old speed.
        beast.Transform.Position = new Vector3(12f, 0f, -12f);
        f.Host.Step(2); // the physics step of the next frame sees it gone
        int frames = f.Host.RunUntil("the gatherer to stop fleeing", () => GathererFixture.State(gatherer) != nameof(Flee), GathererFixture.WaitLimit);
        // Three seconds are 180 frames. The range reaches a little lower because the wait is
        // counted only after the two steps above, by which time the timer may already be running.
        Assert.InRange(frames, 3 * FramesPerSecond - 3, 3 * FramesPerSecond + 1);
        Assert.Equal(GathererSampleTemplates.GathererSpeed, agent.Speed);
        Assert.False(GathererFixture.Fleeing(gatherer));
        // Either state is accepted, since a search that finds a pile at once hands over to
        // walking.
        Assert.Contains(GathererFixture.State(gatherer), new[] { nameof(SearchForResource), nameof(MoveToSelectedResource) });
        f.Host.VerifyFailures();
    }

    [Fact]
    public void A_beast_that_comes_back_within_three_seconds_is_still_forgotten_three_seconds_after_it_left()
    {
        using var f = new GathererFixture();
        f.WoodDropper();
        var gatherer = f.Gatherer(Vector3.Zero);
        var beast = f.StandingBeast(new Vector3(1.5f, 0f, 0f));
        f.Host.RunUntil("the gatherer to flee", () => GathererFixture.State(gatherer) == nameof(Flee), 10);
        // While it flees the any-transition to fleeing holds and keeps it there.
        f.Host.Step(30);
        Assert.Equal(nameof(Flee), GathererFixture.State(gatherer));

        beast.Transform.Position = new Vector3(-12f, 0f, -12f);
        f.Host.Step(2);
        // The frame of leaving is kept, because the three seconds are measured from here and not
        // from the beast's return.
        int left = Time.FrameCount;
        f.Host.RunFor(1.5f);
        // Halfway through the three seconds the gatherer must still flee, which shows that leaving
        // alone does not end the flight.
        Assert.Equal(nameof(Flee), GathererFixture.State(gatherer));
        // Back, and from now on at the gatherer's heels wherever it runs, so it never leaves the trigger again.
        beast.GameObject.AddComponent<AtTheHeelsOf>().Gatherer = gatherer;
        f.Host.RunUntil("the gatherer to stop fleeing", () => GathererFixture.State(gatherer) != nameof(Flee), GathererFixture.WaitLimit);
        // The return at 1.5 s does not extend the wait: counted from that point the flight would
        // last until about 270 frames, well outside this range.
        Assert.InRange(Time.FrameCount - left, 3 * FramesPerSecond - 3, 3 * FramesPerSecond + 1);
        // One more second with the beast at its heels: a beast that stays inside the trigger does
        // not start a new flight.
        for (int i = 0; i < FramesPerSecond; i++)
        {
            f.Host.Step();
            Assert.NotEqual(nameof(Flee), GathererFixture.State(gatherer));
        }
        // Confirms that the beast really was near throughout, since otherwise the loop above would
        // prove nothing.
        Assert.True(Vector3.Distance(beast.Transform.Position, gatherer.Transform.Position) < 1.5f);
        f.Host.VerifyFailures();
    }

    [Fact]
    public void A_gatherer_standing_still_for_over_a_second_in_all_on_its_way_searches_again()
    {
        using var f = new GathererFixture();
        // The pile is 24 units off, so the gatherer cannot arrive during the short walk and leave
        // the state for that reason.
        f.Pile(new Vector3(12f, 0f, 0f));
        var gatherer = f.Gatherer(new Vector3(-12f, 0f, 0f));
        var agent = gatherer.GetComponent<NavMeshAgent>();
        f.Host.RunUntil("the gatherer to set off", () => GathererFixture.State(gatherer) == nameof(MoveToSelectedResource), 10);

        // Held for 0.6 s, walking 0.3 s, held again: moving in between does not start the count again.
        agent.IsStopped = true;
        f.Host.RunFor(0.6f);
        agent.IsStopped = false;
        f.Host.RunFor(0.3f);
        Assert.Equal(nameof(MoveToSelectedResource), GathererFixture.State(gatherer));
        agent.IsStopped = true;
        int frames = f.Host.RunUntil("the stuck gatherer to search again", () => GathererFixture.State(gatherer) != nameof(MoveToSelectedResource), FramesPerSecond);
        // With 0.6 s already counted, 0.4 s or 24 frames remain to pass one second, so 22 to 28
        // are accepted. A count started anew would need over 60 frames and run into the limit of
        // the wait.
        Assert.InRange(frames, 0.4f * FramesPerSecond - 2, 0.4f * FramesPerSecond + 4);
    }

    [Fact]
    public void A_search_picks_at_random_among_the_five_nearest_piles_that_hold_something()
    {
        using var f = new GathererFixture(seed: 7);
        var gatherer = f.Gatherer(Vector3.Zero);
        // With the gatherer disabled its own machine does not search as well, which would set
        // targets and draw from the shared random numbers.
        gatherer.Enabled = false; // the test searches by hand
        var piles = new List<GatherableResource>();
        for (int i = 1; i <= 8; i++) piles.Add(f.Pile(new Vector3(i * 1.5f, 0f, 0f)));
        piles[1].SetAvailable(0); // near, but empty
        var search = new SearchForResource(gatherer);

        var picked = new List<GatherableResource>();
        for (int i = 0; i < 300; i++)
        {
            search.Tick();
            picked.Add(gatherer.Target);
        }

        // The piles stand at 1.5, 3, 4.5 and so on. The second is empty, so the sixth, at 9, moves
        // up into the five, while those at 10.5 and 12 stay out.
        var fiveNearestWithUnits = new[] { piles[0], piles[2], piles[3], piles[4], piles[5] };
        Assert.All(picked, p => Assert.Contains(p, fiveNearestWithUnits));
        // The 300 searches must also reach all five, so a search that keeps to the nearest pile
        // fails here.
        Assert.All(fiveNearestWithUnits, p => Assert.Contains(p, picked));

        // The same seed picks the same piles in the same order.
        var again = new List<GatherableResource>();
        // The world's random numbers are put back to the same seed before both runs, so equal
        // lists show that the search draws from them alone.
        f.Host.World.Random.Seed(7);
        var first = new List<GatherableResource>();
        for (int i = 0; i < 20; i++) { search.Tick(); first.Add(gatherer.Target); }
        f.Host.World.Random.Seed(7);
        for (int i = 0; i < 20; i++) { search.Tick(); again.Add(gatherer.Target); }
        Assert.Equal(first, again);
    }

    [Theory]
    // piles that hold something, and what a search may pick from
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void With_fewer_than_five_piles_the_pick_is_among_them_and_with_none_there_is_no_target(int piles, int choices)
    {
        using var f = new GathererFixture();
        var gatherer = f.Gatherer(Vector3.Zero);
        var made = Enumerable.Range(1, piles).Select(i => f.Pile(new Vector3(0f, 0f, i * 2f))).ToList();
        var picked = new HashSet<GatherableResource>();

        for (int i = 0; i < 100; i++)
        {
            f.Host.Step();
            if (gatherer.Target != null) picked.Add(gatherer.Target);
            // Clearing the target makes the gatherer choose again, so one run collects many picks
            // instead of one.
            gatherer.Target = null;
        }

        Assert.Equal(choices, picked.Count);
        Assert.All(picked, p => Assert.Contains(p, made));
        // A search that finds nothing must leave the gatherer searching, not walking towards a
        // missing target.
        if (piles == 0) Assert.Equal(nameof(SearchForResource), GathererFixture.State(gatherer));
        f.Host.VerifyFailures();
    }

    [Fact]
    public void A_gatherer_searching_a_field_with_nothing_left_allocates_nothing_per_frame()
    {
        // Each try is a field of its own from the same start, so each measures the same frames.
        long allocated = SteadyAllocation.LeastOfFresh(() =>
        {
            using var f = new GathererFixture();
            var emptied = f.Pile(new Vector3(3f, 0f, 0f));
            // Nothing is left in two different ways: one pile is emptied and the other, still
            // holding units, is switched off.
            emptied.SetAvailable(0);
            f.Pile(new Vector3(-3f, 0f, 0f)).GameObject.SetActive(false);
            var gatherers = Enumerable.Range(0, 3).Select(i => f.Gatherer(new Vector3(i * 2f, 0f, 5f))).ToList();
            // Thirty frames of warm-up keep first-time work, such as starting the behaviours, out
            // of the measured 120.
            f.Host.Step(30);

            long spent = SteadyAllocation.Measure(() => f.Host.Step(120));

            // Had a gatherer left the search, the figure would describe other code, so the states
            // are checked before it is returned.
            Assert.All(gatherers, g => Assert.Equal(nameof(SearchForResource), GathererFixture.State(g)));
            return spent;
        });

        Assert.Equal(0, allocated);
    }
}
