using Engine;
using Perks.PerkActions;

namespace Game.Tests.Perks;

public class PerkGroupTests : IDisposable
{
    private const int Seed = 7;
    private readonly HeadlessHost _host = new(new World(seed: Seed));

    public void Dispose() => _host.Dispose();

    /// <summary>The order the group must give: list positions sorted by the keys a same-seeded source draws, ties in list order.</summary>
    private static List<int> ExpectedOrder(int count, out bool hasTie)
    {
        var source = new RandomSource(Seed);
        var keys = new float[count];
        for (int i = 0; i < count; i++) keys[i] = source.Value();
        hasTie = keys.Distinct().Count() < count;
        return Enumerable.Range(0, count).OrderBy(i => keys[i]).ToList();
    }

    [Fact]
    public void Perks_come_ordered_by_one_seeded_key_each_and_equal_keys_keep_their_list_order()
    {
        // Keys come in steps of 1/16777216: among 12000 draws a few fall equal, so ties are exercised.
        var perks = PerkFactory.Many(12000);
        var group = PerkFactory.Group("Big", perks.ToArray());

        var drawn = group.GetRandomPerks(perks.Count);

        var expected = ExpectedOrder(perks.Count, out bool hasTie);
        Assert.True(hasTie, "the seed gives at least one pair of equal keys");
        Assert.Equal(expected.Select(i => perks[i]), drawn);
    }

    [Theory]
    [InlineData(5, 3, 3)]  // a handful of a bigger group
    [InlineData(2, 3, 2)]  // a small group gives all it has
    [InlineData(0, 3, 0)]  // an empty group gives nothing
    [InlineData(4, 0, 0)]  // a count of 0 gives nothing
    public void A_draw_takes_the_first_count_perks_of_the_shuffled_group_and_leaves_the_group_as_it_was(int size, int count, int expectedCount)
    {
        var perks = PerkFactory.Many(size);
        var group = PerkFactory.Group("Group", perks.ToArray());

        var drawn = group.GetRandomPerks(count);

        Assert.Equal(ExpectedOrder(size, out _).Take(expectedCount).Select(i => perks[i]), drawn);
        Assert.Equal(perks, group.Perks);
        Assert.NotSame(group.Perks, drawn);
    }

    [Fact]
    public void A_perk_listed_twice_can_come_twice_in_one_offer()
    {
        var twice = PerkFactory.Named("Twice");
        var group = PerkFactory.Group("Doubled", twice, twice);
        Assert.Equal(new[] { twice, twice }, group.GetRandomPerks(3));
    }
}
