/*
 * Drives an XP manager inside a small test scene and checks its levels, thresholds, card offers
 * and the end of a run after 300 s. Each test hands a level table and, where needed, settings to
 * ProgressionFixture, whose constructor boots the scene and steps once before the test goes on.
 * Calls to AddXP then move State, a tuple of level, experience and threshold, while offers and log
 * entries collect in the fixture. The last two tests move the game clock instead and watch which
 * scene is active.
 */
using Engine;
using EventBusses;
using Events;
using Perks;
using Perks.PerkActions;

namespace Game.Tests.Perks;

public class XPManagerTests
{
    /// <summary>
    /// The threshold is 100 x 1.2^(level - 1), rounded: level 5 gives 100 x 1.2^4 = 207.36, so 207,
    /// and level 10 gives 515.98, so 516.
    /// </summary>
    [Theory]
    [InlineData(0, 83)]   // 100 / 1.2 = 83.33
    [InlineData(1, 100)]  // exactly the base
    [InlineData(2, 120)]
    [InlineData(3, 144)]
    [InlineData(4, 173)]  // 172.8
    [InlineData(5, 207)]
    [InlineData(6, 249)]
    [InlineData(7, 299)]
    [InlineData(8, 358)]
    [InlineData(9, 430)]
    [InlineData(10, 516)]
    public void A_run_starting_at_a_level_needs_that_levels_threshold_with_the_defaults(int level, int threshold)
    {
        using var game = new ProgressionFixture(ProgressionFixture.OnePerkPerLevel(3), xp => xp.Set("startingLevel", level));
        Assert.Equal((level, 0, threshold), game.State);
    }

    [Fact]
    public void Five_hundred_xp_from_level_0_pay_for_four_level_ups_in_one_call_and_leave_53()
    {
        using var game = new ProgressionFixture(ProgressionFixture.OnePerkPerLevel(6));
        // One call pays for level after level until the rest is too small: 53 is below the 173
        // that level 4 needs.
        game.Xp.AddXP(500);

        Assert.Equal((4, 53, 173), game.State); // 500 - (83 + 100 + 120 + 144)
        Assert.Equal(new[] { "level0", "level1", "level2", "level3" }, game.OfferedNames); // each drawn for the level left
        Assert.Equal(new[] { "LEVEL UP! New Level: 1", "LEVEL UP! New Level: 2", "LEVEL UP! New Level: 3", "LEVEL UP! New Level: 4" },
            game.Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message));
        game.Host.VerifyFailures();
    }

    [Fact]
    public void One_point_short_of_the_threshold_does_nothing_and_the_next_point_levels_up_with_nothing_left()
    {
        using var game = new ProgressionFixture(ProgressionFixture.OnePerkPerLevel(3));
        game.Xp.AddXP(82);
        Assert.Equal((0, 82, 83), game.State);
        Assert.Empty(game.Offers);

        // Reaching the threshold is enough: 82 + 1 = 83 pays for the level and leaves 0.
        game.Xp.AddXP(1);
        Assert.Equal((1, 0, 100), game.State);
        Assert.Equal(new[] { "level0" }, game.OfferedNames);
    }

    [Fact]
    public void A_level_up_without_cards_still_raises_the_level_and_writes_its_line()
    {
        // Level 0's group is empty and level 1 has no row at all.
        var rows = new List<PerkByLevel>
        {
            new() { Level = 0, PerkGroup = PerkFactory.Group("Empty") },
            new() { Level = 2, PerkGroup = PerkFactory.Group("Late", PerkFactory.Named("late")) },
        };
        using var game = new ProgressionFixture(rows);
        // 83 pays for level 0 and 100 for level 1, so both the empty group and the missing row are
        // met; neither puts an offer on the bus.
        game.Xp.AddXP(83 + 100);
        Assert.Equal((2, 0, 120), game.State);
        Assert.Empty(game.Offers);
        Assert.Equal(2, game.LevelUpLines);
    }

    [Fact]
    public void Negative_experience_lowers_the_count_below_zero_but_never_the_level()
    {
        using var game = new ProgressionFixture(ProgressionFixture.OnePerkPerLevel(3));
        game.Xp.AddXP(90);
        // The first call reached level 1 with 90 - 83 = 7 left, so this one gives 7 - 50 = -43.
        game.Xp.AddXP(-50);
        Assert.Equal((1, -43, 100), game.State);
        // -43 + 143 = 100, exactly what level 1 needs: the debt is paid off before the next level.
        game.Xp.AddXP(143);
        Assert.Equal((2, 0, 120), game.State);
    }

    /// <summary>
    /// With a rate of 0.5, level 8 needs 100 / 128 = 0.78, rounded to 1, and level 9 needs 100 /
    /// 256 = 0.39, rounded to 0. With a rate of 0, 0^0 is 1, so level 1 still needs the base.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1.2f)]       // every threshold is 0
    [InlineData(0, -10, 1.2f)]     // every threshold is negative
    [InlineData(1, 100, 0f)]       // a rate of 0 gives level 1 the base and every later level 0
    [InlineData(0, 100, 0.5f)]     // thresholds halve until they round to 0 at level 9
    [InlineData(0, 100, float.NaN)]
    public void Settings_that_bring_a_threshold_below_1_stop_the_levelling_there_with_an_error_instead_of_looping(int startingLevel, int baseXp, float rate)
    {
        using var game = new ProgressionFixture(ProgressionFixture.OnePerkPerLevel(3),
            xp => xp.Set("startingLevel", startingLevel).Set("baseXpNeeded", baseXp).Set("xpGrowthRate", rate));
        game.Xp.AddXP(100000);
        // A further point after the stop must not report again: the single error below covers the
        // start and both calls.
        game.Xp.AddXP(1);

        Assert.True(game.Xp.XpToNextLevel < 1);
        Assert.True(game.Xp.CurrentLevel < 20, $"levelling stops at the first level below 1 XP, not at level {game.Xp.CurrentLevel}");
        var error = Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains($"level {game.Xp.CurrentLevel} would need", error.Message);
        Assert.Contains("at least 1 XP", error.Message);
    }

    [Fact]
    public void Thresholds_past_the_32_bit_range_stay_at_the_largest_int_and_experience_never_wraps()
    {
        using var game = new ProgressionFixture(ProgressionFixture.OnePerkPerLevel(3), xp => xp.Set("startingLevel", 93));
        // Level 93 needs about 1.93 billion, under the int limit of about 2.15 billion; level 94
        // would need about 2.31 billion and is held at int.MaxValue.
        Assert.True(game.Xp.XpToNextLevel is > 1_000_000_000 and < int.MaxValue); // level 93 still fits
        game.Xp.AddXP(game.Xp.XpToNextLevel);
        Assert.Equal((94, 0, int.MaxValue), game.State);

        game.Xp.AddXP(int.MaxValue - 1);
        // The count stands one short of the threshold, and the sum is held at int.MaxValue. That
        // pays for one level and leaves 0, where an unlimited sum would leave int.MaxValue - 1.
        game.Xp.AddXP(int.MaxValue);
        Assert.Equal((95, 0, int.MaxValue), game.State);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void On_start_every_perk_of_the_table_gets_the_runs_bus_so_a_picked_card_reaches_the_trains()
    {
        // Listed in both groups, so it is handed the bus from two rows and executed twice below.
        var shared = PerkFactory.Named("shared");
        var rows = new List<PerkByLevel>
        {
            new() { Level = 0, PerkGroup = PerkFactory.Group("A", shared, PerkFactory.Named("a")) },
            new() { Level = 1, PerkGroup = PerkFactory.Group("B", shared) },
        };
        var upgrades = new List<OnAllTrainsUpgraded>();
        using var game = new ProgressionFixture(rows);
        game.Bus.Subscribe<OnAllTrainsUpgraded>(upgrades.Add);

        foreach (var row in rows)
            foreach (var perk in row.PerkGroup.Perks) perk.Execute();

        // shared, a and shared again make three messages. A perk left without the bus would
        // publish nothing and log an error.
        Assert.Equal(3, upgrades.Count);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_row_without_a_group_is_reported_and_the_other_rows_perks_are_still_handed_the_bus()
    {
        var perk = PerkFactory.Named("kept");
        // The row without a group stands first, so a loop that broke off there would leave the
        // perk of the second row without a bus.
        var rows = new List<PerkByLevel>
        {
            new() { Level = 0, PerkGroup = null },
            new() { Level = 1, PerkGroup = PerkFactory.Group("B", perk) },
        };
        var upgrades = new List<OnAllTrainsUpgraded>();
        using var game = new ProgressionFixture(rows);
        game.Bus.Subscribe<OnAllTrainsUpgraded>(upgrades.Add);
        perk.Execute();

        Assert.Single(upgrades);
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("level 0 names no perk group"));
    }

    [Fact]
    public void The_run_returns_to_the_splash_after_300_s_of_game_time_and_stands_still_while_time_does()
    {
        using var game = new ProgressionFixture(ProgressionFixture.OnePerkPerLevel(1), step: 0.25f);
        // 100 s before the pause and 199 s after it make 299 s of game time, one short of the end,
        // so the scene must still be the gameplay one.
        game.Host.RunFor(100f);
        game.Host.World.Time.TimeScale = 0f; // the cards are on screen
        game.Host.RunFor(400f);
        Assert.Equal(ProgressionFixture.Gameplay, game.ActiveIndex);

        game.Host.World.Time.TimeScale = 1f;
        game.Host.RunFor(199f);
        Assert.Equal(ProgressionFixture.Gameplay, game.ActiveIndex);
        game.Host.RunUntil("the run to return to the splash", () => game.ActiveIndex == ProgressionFixture.Splash, 20);
        // The clock leaves out the 400 paused seconds; the range allows a few steps of 0.25 s
        // around 300.
        Assert.InRange(game.Host.World.Time.Time, 299.5, 301.0);
    }

    [Fact]
    public void A_run_that_ends_early_takes_its_reload_with_it_and_the_next_run_counts_its_own_300_s()
    {
        using var game = new ProgressionFixture(ProgressionFixture.OnePerkPerLevel(1), step: 0.25f);
        game.Host.RunFor(200f);
        Scenes.Load(ProgressionFixture.Splash); // the base fell
        game.Host.Step();
        Scenes.Load(ProgressionFixture.Gameplay);
        game.Host.Step();
        // The world's clock runs on across scene loads, so the second run is measured from here.
        double runStart = game.Host.World.Time.Time;

        // 200 s and 150 s pass the first run's 300 s, but the second run is only about halfway.
        game.Host.RunFor(150f); // the first run's timer would have fired by now
        Assert.Equal(ProgressionFixture.Gameplay, game.ActiveIndex);
        Assert.Equal((0, 0, 83), game.State); // the new run starts afresh
        game.Host.RunUntil("the second run to return to the splash", () => game.ActiveIndex == ProgressionFixture.Splash, 800);
        Assert.InRange(game.Host.World.Time.Time - runStart, 299.5, 301.0);
    }
}
