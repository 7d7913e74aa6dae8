/*
 * Checks how PropertySaves finds, updates and adds records, with a record's id and its row's query
 * together acting as the key. SaveProperty copies values into the first match or appends the given
 * record, while GetProperty returns the match or creates a record around the row passed in. The
 * tests compare references as well as values, because which row object stays in the list is part
 * of the behaviour.
 */
using PropertySystem;
using PropertySystem.Save;

namespace Game.Tests.PropertySystem;

public class PropertySavesTests
{
    private static PropertySaves SavesWith(params PropertySaveableData[] records)
    {
        var saves = new PropertySaves();
        saves.PropertySaveDatas.AddRange(records);
        return saves;
    }

    [Fact]
    public void Saving_an_existing_pair_copies_the_values_into_the_first_record_and_appends_nothing()
    {
        var kept = PropertyFixture.Row(PropertyQuery.Damage, 5f, 5f, level: 2);
        var later = PropertyFixture.Row(PropertyQuery.Damage, 6f, 6f);
        var saves = SavesWith(new PropertySaveableData("Tank", kept), new PropertySaveableData("Tank", later));

        // The passed row only supplies values: 9 and 4 are copied into the kept row, whose level
        // stays 2 although the new row's level is 0.
        saves.SaveProperty(new PropertySaveableData("Tank", new PropertyData(PropertyQuery.Damage, 9f, 4f)));

        Assert.Equal(2, saves.PropertySaveDatas.Count);
        Assert.Same(kept, saves.PropertySaveDatas[0].PropertyData);
        Assert.Equal((PropertyQuery.Damage, 9f, 4f, 2), PropertyFixture.Values(kept));
        Assert.Equal((PropertyQuery.Damage, 6f, 6f, 0), PropertyFixture.Values(later));
    }

    [Theory]
    [InlineData("tank", PropertyQuery.Damage)] // ids compare exactly, case included
    [InlineData("Tank", PropertyQuery.Speed)]
    public void Saving_a_new_pair_appends_the_record_itself(string id, PropertyQuery query)
    {
        // Each case differs from this stored record in one half of the key only, so matching on
        // the id or the query alone would fail one of them.
        var saves = SavesWith(new PropertySaveableData("Tank", new PropertyData(PropertyQuery.Damage, 5f, 5f)));
        var record = new PropertySaveableData(id, new PropertyData(query, 9f, 4f));

        saves.SaveProperty(record);

        Assert.Equal(2, saves.PropertySaveDatas.Count);
        Assert.Same(record, saves.PropertySaveDatas[1]);
        Assert.Equal(5f, saves.PropertySaveDatas[0].PropertyData.PermanentValue);
    }

    [Fact]
    public void Asking_for_a_missing_record_creates_one_around_the_row_passed_and_keeps_it()
    {
        var saves = SavesWith(new PropertySaveableData("Tank", new PropertyData(PropertyQuery.Damage, 5f, 5f)));
        var row = new PropertyData(PropertyQuery.Damage, 1f, 1f);

        var created = saves.GetProperty(row, "Truck");
        // The second row holds 2 where the first holds 1, so a lookup that wrote the passed values
        // into the found record would show up below.
        var again = saves.GetProperty(new PropertyData(PropertyQuery.Damage, 2f, 2f), "Truck");

        Assert.Equal("Truck", created.Id);
        Assert.Same(row, created.PropertyData);
        Assert.Same(created, again);
        Assert.Equal(1f, row.PermanentValue); // a found record is returned as it stands
        Assert.Equal(new[] { "Tank", "Truck" }, saves.PropertySaveDatas.Select(r => r.Id));
    }
}
