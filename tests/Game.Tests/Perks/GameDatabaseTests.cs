using Database;
using Engine;
using PerkSystem;

namespace Game.Tests.Perks;

public class GameDatabaseTests : IDisposable
{
    private readonly HeadlessHost _host = new(new World(seed: 2));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A table whose rows carry the given levels, each row's group holding one perk named after its row
    /// ("row0", "row1", ...); "-" leaves that row's group unset.
    /// </summary>
    private static GameDatabase Table(string levels)
    {
        var rows = new List<PerkByLevel>();
        var parts = levels.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            bool unset = parts[i].EndsWith('-');
            var group = unset ? null : PerkFactory.Group("group" + i, PerkFactory.Named("row" + i));
            rows.Add(new PerkByLevel { Level = int.Parse(parts[i].TrimEnd('-')), PerkGroup = group });
        }
        return DataAsset.Create<GameDatabase>().Set("PerksByLevel", rows);
    }

    [Theory]
    [InlineData("0 1 2", 0, "row0")]
    [InlineData("0 1 2", 2, "row2")]
    [InlineData("0 1 2", 7, "row2")]    // the last level's row serves every later level
    [InlineData("2 0 1", 1, "row2")]    // rows may stand in any order
    [InlineData("1 2 3", 0, null)]      // no row for level 0
    [InlineData("1 2 3", 1, "row0")]
    [InlineData("1 2 3", 2, "row1")]
    [InlineData("1 2 3", 9, "row1")]    // the key stops at 2, so the row of level 3 is never used
    [InlineData("", 0, null)]           // an empty table has no row to match
    [InlineData("0 1- 1", 1, null)]     // the first row of a level wins, even with its group unset
    [InlineData("0 1 1", 1, "row1")]
    [InlineData("0 1 2", -1, null)]     // a negative level looks for a negative row
    public void A_level_draws_from_the_first_row_of_the_smaller_of_itself_and_the_last_row_index(string levels, int level, string expectedRow)
    {
        var drawn = Table(levels).GetPerksForLevel(level);
        if (expectedRow == null) Assert.Null(drawn);
        else Assert.Equal(expectedRow, Assert.Single(drawn).PerkName);
    }

    [Fact]
    public void A_row_offers_at_most_three_of_its_group_and_an_empty_group_offers_an_empty_list()
    {
        var big = PerkFactory.Group("Big", PerkFactory.Many(5).ToArray());
        var empty = PerkFactory.Group("Empty");
        var database = DataAsset.Create<GameDatabase>().Set("PerksByLevel", new List<PerkByLevel>
        {
            new() { Level = 0, PerkGroup = big },
            new() { Level = 1, PerkGroup = empty },
        });

        Assert.Equal(3, database.GetPerksForLevel(0).Count);
        Assert.Empty(database.GetPerksForLevel(1));
    }

    [Fact]
    public void A_destroyed_group_counts_as_unset()
    {
        var database = Table("0");
        EngineObject.DestroyImmediate(database.PerksByLevel[0].PerkGroup);
        Assert.Null(database.GetPerksForLevel(0));
    }
}
