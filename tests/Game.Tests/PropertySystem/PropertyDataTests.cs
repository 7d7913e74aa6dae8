/*
 * Checks what property rows hold and copy, which number each PropertyQuery member has, and what a
 * properties asset contains when new or filled by the content helper. Rows are compared through
 * PropertyFixture.Values as tuples of query, permanent value, temporary value and level, so one
 * assertion covers all four. Each test builds its own rows or asset, so they can run in any order.
 */
using System.Reflection;
using Content;
using Engine;
using PropertySystem;

namespace Game.Tests.PropertySystem;

public class PropertyDataTests
{
    [Fact]
    public void A_new_row_starts_at_level_0_and_SetDataInternally_changes_both_values_of_the_same_row()
    {
        var row = new PropertyData(PropertyQuery.Speed, 3f, 2f);
        Assert.Equal((PropertyQuery.Speed, 3f, 2f, 0), PropertyFixture.Values(row));

        // The call hands back the row it changed, so it can be chained without making a copy.
        Assert.Same(row, row.SetDataInternally(8f, 5f));
        Assert.Equal((PropertyQuery.Speed, 8f, 5f, 0), PropertyFixture.Values(row));
    }

    [Fact]
    public void Clone_is_a_separate_row_carrying_all_four_values()
    {
        var row = PropertyFixture.Row(PropertyQuery.Damage, 10f, 4f, level: 3);

        var clone = row.Clone();
        // Overwriting the clone first lets the check on the row prove that they share no values.
        // The level is untouched by this call, so 3 can still be read from the clone.
        clone.SetDataInternally(1f, 1f);

        Assert.NotSame(row, clone);
        Assert.Equal((PropertyQuery.Damage, 10f, 4f, 3), PropertyFixture.Values(row));
        Assert.Equal(3, clone.PermanentValueLevel);
    }

    [Fact]
    public void Queries_keep_the_numbers_that_perk_assets_store()
    {
        const string expected = "Health MaxHealth Damage Armor Gold CritDamage CritChance ElectricChance ElectricDamage " +
                                "DaggerChance DaggerDamage PoisonChance PoisonDamage WeaknessChance WeaknessDamage RootsChance " +
                                "RootsDamage LifeSteal IceChance IceDamage Speed AttackRange AttackSpeed";
        // GetName gives null for an unused number, which Join writes as an empty entry, so a gap
        // breaks the match just as a reordering does. Health must be 0 and AttackSpeed 22.
        var byNumber = Enumerable.Range(0, 23).Select(i => Enum.GetName(typeof(PropertyQuery), i));

        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(PropertyQuery)));
        Assert.Equal(expected, string.Join(" ", byNumber));
        // The range above stops at 22, so a member numbered 23 or more is caught only by this
        // count.
        Assert.Equal(23, Enum.GetValues<PropertyQuery>().Length);
    }

    [Fact]
    public void A_new_properties_asset_is_saveable_with_no_id_and_no_rows_and_is_on_the_creation_menu()
    {
        var asset = DataAsset.Create<CharacterPropertiesSO>();
        var menu = typeof(CharacterPropertiesSO).GetCustomAttribute<AssetMenuAttribute>();

        Assert.Equal(("Scriptable Objects/Character Properties", "CharacterProperties"), (menu.MenuName, menu.FileName));
        Assert.True(asset.IsSaveable);
        Assert.Equal(string.Empty, asset.EntityId);
        Assert.Empty(asset.PropertySaveDatas);
    }

    [Fact]
    public void Content_helper_fills_an_asset_with_equal_permanent_and_live_values_in_row_order()
    {
        var asset = PropertyAssets.Create("Tank", false, (PropertyQuery.Health, 100f), (PropertyQuery.Speed, 3f));

        Assert.False(asset.IsSaveable);
        Assert.Equal("Tank", asset.EntityId);
        Assert.Equal(
            new[] { (PropertyQuery.Health, 100f, 100f, 0), (PropertyQuery.Speed, 3f, 3f, 0) },
            asset.PropertySaveDatas.Select(PropertyFixture.Values));
    }
}
