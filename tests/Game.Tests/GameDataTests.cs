/*
 * Checks the saved game records: level lookup and progress, coin announcements, and the defaults
 * that GameDataContent.Create gives. Level lists are written as short strings, which Levels parses
 * into entries and Describe turns back into text, so one comparison covers the order, number and
 * state of the entries. The coin test has no container, so InjectFields puts the event bus into
 * the record by reflection before the first coin count is set.
 */
using System.Reflection;
using Content;
using DataSave.Runtime;
using Engine;
using Engine.Injection;
using EventBusses;
using Events;

namespace Game.Tests;

public class GameDataTests
{
    // Entries as "level:open" or "level:closed", space separated.
    private static List<LevelInfo> Levels(string entries) =>
        entries.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split(':'))
            .Select(p => new LevelInfo { Level = int.Parse(p[0]), IsOpen = p[1] == "open" })
            .ToList();

    /// <summary>
    /// Writes the same format that Levels reads, and an empty list gives an empty string.
    /// </summary>
    private static string Describe(IEnumerable<LevelInfo> infos) =>
        string.Join(" ", infos.Select(i => $"{i.Level}:{(i.IsOpen ? "open" : "closed")}"));

    /// <summary>
    /// A missing level is added at the end: level 0 comes in open, levels 2 and 3 closed. The last
    /// row shows that this applies to new entries only.
    /// </summary>
    [Theory]
    [InlineData("", 0, "0:open")]
    [InlineData("", 3, "3:closed")]
    [InlineData("1:open", 2, "1:open 2:closed")]
    [InlineData("0:closed", 0, "0:closed")] // an existing entry is returned as it stands, not reopened
    public void GetInfo_finds_or_appends_the_level(string existing, int level, string expectedList)
    {
        var progress = new PlayerProgressData { LevelInfos = Levels(existing) };

        var first = progress.GetInfo(level);
        // The second call must find the entry the first one returned or added. A repeated append
        // would fail both the identity check and the list comparison.
        var second = progress.GetInfo(level);

        Assert.Equal(level, first.Level);
        Assert.Same(first, second);
        Assert.Contains(first, progress.LevelInfos);
        Assert.Equal(expectedList, Describe(progress.LevelInfos));
    }

    [Fact]
    public void GetInfo_returns_the_first_of_two_entries_of_one_level()
    {
        var progress = new PlayerProgressData { LevelInfos = Levels("2:closed 2:open") };

        // Assert.Same compares object identity, so it tells the first entry from the second
        // although both have Level 2.
        Assert.Same(progress.LevelInfos[0], progress.GetInfo(2));
        Assert.Equal(2, progress.LevelInfos.Count);
    }

    /// <summary>
    /// With 2 maps, completing level 0 moves to 1 and adds it open. Completing level 1, the last,
    /// keeps Level at 1 and adds nothing. With 3 maps, moving from 1 to 2 opens the closed entry in
    /// place and adds no second one.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "", 1, "1:open")]
    [InlineData(2, 1, "", 1, "")]
    [InlineData(3, 1, "0:open 2:closed", 2, "0:open 2:open")]
    public void LevelCompleted_moves_on_while_levels_remain(int mapCount, int level, string existing, int expectedLevel, string expectedList)
    {
        var progress = new PlayerProgressData { mapCount = mapCount, Level = level, LevelInfos = Levels(existing) };

        progress.LevelCompleted();

        Assert.Equal(expectedLevel, progress.Level);
        Assert.Equal(expectedList, Describe(progress.LevelInfos));
    }

    [Fact]
    public void Every_coin_count_set_is_announced_even_an_unchanged_one()
    {
        var bus = new EventBus();
        var announced = new List<int>();
        bus.Subscribe<OnCoinCountChanged>(m => announced.Add(m.CurrentCoinCount));
        var resource = new CharacterResource();
        // Done before the first assignment, because setting CoinCount announces through the
        // injected bus.
        InjectFields(resource, bus);

        resource.CoinCount = 5;
        // The same value again must still be published, so a check that skips unchanged values
        // would break this test.
        resource.CoinCount = 5;
        resource.CoinCount = 7;

        Assert.Equal(new[] { 5, 5, 7 }, announced);
        Assert.Equal(7, resource.CoinCount);
    }

    [Fact]
    public void Shipped_game_data_holds_every_record_at_its_defaults()
    {
        // Nothing is changed after creation, so the values below are the ones a new player starts
        // with.
        var data = GameDataContent.Create();

        var menu = typeof(GameData).GetCustomAttribute<AssetMenuAttribute>();
        Assert.Equal(("Data/GameData", "GameData"), (menu.MenuName, menu.FileName));
        Assert.Equal(0, data.CharacterResource.CoinCount);
        Assert.Equal((false, false), (data.SettingsData.IsCloseVibration, data.SettingsData.IsCloseSound));
        // Two maps with the player on level 0: completing that level can still move on to level 1.
        Assert.Equal((2, 0), (data.PlayerProgressData.mapCount, data.PlayerProgressData.Level));
        Assert.Empty(data.PlayerProgressData.LevelInfos);
        Assert.Equal((false, 0), (data.TutorialData.IsCompleted, data.TutorialData.Section));
        Assert.Empty(data.PropertySaves.PropertySaveDatas);
        Assert.Equal((0, 0), (data.EnhanceButtonData.ButtonClickedCount, data.EnhanceButtonData.TemporaryButtonClickedCount));
    }

    // What the root scope's container does to the record: fill each [Inject] field it can.
    private static void InjectFields(object target, IEventBus bus)
    {
        // Takes only fields marked with Inject whose declared type is exactly IEventBus; other
        // injected fields keep their value.
        var fields = target.GetType()
            .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => f.IsDefined(typeof(InjectAttribute)) && f.FieldType == typeof(IEventBus))
            .ToList();
        // Without this, a record that lost its injected bus field would leave the loop empty, and
        // the test would fail later for a less clear reason.
        Assert.NotEmpty(fields);
        foreach (var field in fields) field.SetValue(target, bus);
    }
}
