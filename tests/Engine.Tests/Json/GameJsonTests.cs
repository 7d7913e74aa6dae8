/*
 * Checks how GameJson writes, reads and populates a SampleData asset. Sample builds one fully
 * filled asset, and the tests send it through Serialize and then either read it back, inspect the
 * text as a JObject, or pour other text over it with PopulateObject. Memory-only members are given
 * non-zero values first, so a default value in the copy proves that they were not carried. The
 * failure cases compare serialized text before and after to show that a failed populate changes
 * nothing.
 */
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Tests.Json;

public class GameJsonTests
{
    /// <summary>
    /// Builds a new asset on each call, so a test may change its own freely. Nearly all values
    /// differ from their defaults, since a member left at its default could not show whether it had
    /// been restored.
    /// </summary>
    private static SampleData Sample()
    {
        var data = DataAsset.Create<SampleData>();
        data.Version = 4;
        data.Settings = new SampleSettings { IsCloseVibration = true, IsCloseSound = false };
        data.Progress = new SampleProgress { mapCount = 5, Level = 3 };
        data.Progress.LevelInfos.Add(new SampleLevel { Level = 0, IsOpen = true });
        data.Progress.LevelInfos.Add(new SampleLevel { Level = 1, IsOpen = false });
        data.Tutorial = new SampleTutorial { IsCompleted = true, Section = 2 };
        data.Saves = new SampleSaves();
        // The first Id looks like an ISO date, which Newtonsoft turns into a date by default when
        // it parses text, so the round trip also shows that it stays the same string. The floats,
        // such as 1e-7 and 123456.79, must survive exactly, as they are compared without
        // tolerance.
        data.Saves.Records.Add(new SampleRecord("2020-01-01T00:00:00", new SampleRow(SampleQuery.Speed, 0.1f, -3.75f) { Level = 9 }));
        data.Saves.Records.Add(new SampleRecord("tower", new SampleRow(SampleQuery.Damage, 1e-7f, 123456.79f)));
        data.Favourite = SampleQuery.Damage;
        // Carries a non-ASCII letter and quotation marks, so the writer has to escape or encode it
        // correctly for the comparison to hold.
        data.Note = "ıs-single-usage \"quoted\"";
        data.Config = DataAsset.Create<SampleConfig>();
        data.Speed = 2.5f;
        data.Hidden = 11;
        data.Coins = 500;
        data.Scratch = 1;
        data.Cached = 1;
        return data;
    }

    /// <summary>
    /// Returns names in the order of the text, which lets callers assert order as well as presence.
    /// The cast throws if the token is not an object.
    /// </summary>
    private static string[] MemberNames(JToken obj) => ((JObject)obj).Properties().Select(p => p.Name).ToArray();

    [Fact]
    public void Round_trip_restores_every_serialized_value_and_nothing_else()
    {
        var original = Sample();

        var copy = GameJson.Deserialize<SampleData>(GameJson.Serialize(original));

        Assert.Equal(4, copy.Version);
        Assert.True(copy.Settings.IsCloseVibration);
        Assert.False(copy.Settings.IsCloseSound);
        Assert.Equal((5, 3), (copy.Progress.mapCount, copy.Progress.Level));
        Assert.Equal(new[] { (0, true), (1, false) }, copy.Progress.LevelInfos.Select(l => (l.Level, l.IsOpen)));
        Assert.Equal((true, 2), (copy.Tutorial.IsCompleted, copy.Tutorial.Section));
        Assert.Equal(
            new[] { ("2020-01-01T00:00:00", SampleQuery.Speed, 0.1f, -3.75f, 9), ("tower", SampleQuery.Damage, 1e-7f, 123456.79f, 0) },
            copy.Saves.Records.Select(r => (r.Id, r.Row.Query, r.Row.PermanentValue, r.Row.TemporaryValue, r.Row.Level)));
        Assert.Equal(SampleQuery.Damage, copy.Favourite);
        Assert.Equal(original.Note, copy.Note);
        Assert.Equal(2.5f, copy.Speed);
        Assert.Equal(11, copy.Hidden);

        // Memory-only state does not travel.
        Assert.Null(copy.Config);
        // Sample set these to 500, 1 and 1, so the zeros can only come from a new object.
        Assert.Equal((0, 0, 0), (copy.Coins, copy.Scratch, copy.Cached));
    }

    [Fact]
    public void Text_holds_serialized_fields_in_declared_order_base_first_with_enums_as_numbers()
    {
        var root = JObject.Parse(GameJson.Serialize(Sample()));

        // No engine internals, no asset reference, no unmarked or excluded fields.
        Assert.Equal(
            new[] { "Version", "Settings", "Progress", "Tutorial", "Saves", "Favourite", "Note", "<Speed>k__BackingField", "_hidden" },
            MemberNames(root));
        Assert.Equal(new[] { "mapCount", "Level", "LevelInfos" }, MemberNames(root["Progress"]));
        Assert.Equal(new[] { "<Records>k__BackingField" }, MemberNames(root["Saves"]));

        // Takes the first record, built with SampleQuery.Speed, which is why the number expected
        // below is 22.
        var row = root["Saves"]["<Records>k__BackingField"][0]["Row"];
        Assert.Equal(
            new[] { "<Query>k__BackingField", "<PermanentValue>k__BackingField", "<TemporaryValue>k__BackingField", "<Level>k__BackingField" },
            MemberNames(row));
        Assert.Equal(JTokenType.Integer, row["<Query>k__BackingField"].Type);
        Assert.Equal(22, (int)row["<Query>k__BackingField"]);
        Assert.Equal(3, (int)root["Favourite"]);
        Assert.Equal(JTokenType.Array, root["Progress"]["LevelInfos"].Type);
    }

    [Fact]
    public void Fresh_asset_writes_every_member_with_empty_records_lists_and_texts()
    {
        // Nothing is assigned here, yet the text must hold complete nested objects. The 2 expected
        // for mapCount shows that the field initializer ran, and the unassigned Note must be
        // written as an empty string.
        var root = JObject.Parse(GameJson.Serialize(DataAsset.Create<SampleData>()));

        Assert.Equal(new[] { "IsCloseVibration", "IsCloseSound" }, MemberNames(root["Settings"]));
        Assert.Equal(2, (int)root["Progress"]["mapCount"]);
        Assert.Empty((JArray)root["Progress"]["LevelInfos"]);
        Assert.Empty((JArray)root["Saves"]["<Records>k__BackingField"]);
        Assert.Equal("", (string)root["Note"]);
        Assert.False(root.ContainsKey("Config"));
    }

    [Fact]
    public void Populate_overwrites_present_members_in_place_and_keeps_absent_ones()
    {
        var target = Sample();
        var tutorial = target.Tutorial;
        // Copies the list, so the old records can still be compared even if the populate refills
        // the same list object.
        var oldRecords = target.Saves.Records.ToList();
        var config = target.Config;

        // Settings, Tutorial, Favourite and Note are absent and must survive. Progress lacks
        // mapCount, the row lacks TemporaryValue, Config is an explicit null, and Unknown matches
        // no member and has to be ignored without an error.
        GameJson.PopulateObject("""
            {
              "Version": 9,
              "Progress": { "Level": 1, "LevelInfos": [ { "Level": 7, "IsOpen": true } ] },
              "Saves": { "<Records>k__BackingField": [
                  { "Id": "a", "Row": { "<Query>k__BackingField": 3, "<PermanentValue>k__BackingField": 1.5 } } ] },
              "Config": null,
              "Unknown": { "x": 1 }
            }
            """, target);

        Assert.Equal(9, target.Version);
        // A record present in the text is replaced: its members absent from the text take a fresh record's values.
        Assert.Equal((2, 1), (target.Progress.mapCount, target.Progress.Level));
        // Lists are replaced, not appended, with objects of their own.
        Assert.Equal(new[] { (7, true) }, target.Progress.LevelInfos.Select(l => (l.Level, l.IsOpen)));
        var record = Assert.Single(target.Saves.Records);
        // SampleRecord does not override Equals, so this compares references: the record must be a
        // new object, not an old one with new values.
        Assert.DoesNotContain(record, oldRecords);
        Assert.Equal(("a", SampleQuery.Damage, 1.5f, 0f), (record.Id, record.Row.Query, record.Row.PermanentValue, record.Row.TemporaryValue));
        // Absent members, and asset references, keep their in-memory values.
        Assert.Same(tutorial, target.Tutorial);
        Assert.Equal((true, 2), (target.Tutorial.IsCompleted, target.Tutorial.Section));
        Assert.True(target.Settings.IsCloseVibration);
        Assert.Equal((2.5f, 11, 500), (target.Speed, target.Hidden, target.Coins));
        Assert.Same(config, target.Config);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{ \"Version\": }")]
    [InlineData("{ \"Version\": 1 } trailing")]
    [InlineData("[ 1, 2 ]")]
    [InlineData("null")]
    // Valid members come first; the later member of the wrong kind must stop all of them.
    [InlineData("{ \"Version\": 1, \"Settings\": { \"IsCloseSound\": true }, \"Progress\": { \"Level\": \"high\" } }")]
    [InlineData("{ \"Version\": 1, \"Tutorial\": { \"Section\": null } }")]
    public void Unreadable_text_throws_a_json_error_and_leaves_the_target_unchanged(string json)
    {
        // Each case starts from a full asset. The rows cover empty, cut-off and malformed text,
        // content after the root object, roots that are not objects, and values of the wrong kind.
        var target = Sample();
        var before = GameJson.Serialize(target);

        // Assert.Throws accepts only this exact type, so a bare Newtonsoft exception escaping from
        // the parser would fail the test. The next check adds that callers catching JsonException
        // still see the error.
        var error = Assert.Throws<GameJsonException>(() => GameJson.PopulateObject(json, target));

        Assert.IsAssignableFrom<JsonException>(error);
        Assert.Contains(nameof(SampleData), error.Message);
        // Compares the text, so it covers the serialized members; Version must still be 4 although
        // some rows put a valid 1 before the bad value.
        Assert.Equal(before, GameJson.Serialize(target));
    }
}
