/*
 * Checks how the game's record goes to GameData.json and comes back, through both the blocking and
 * the task-based calls, against a real file on disk. Each test makes a SaveFixture first, because
 * its constructor points the world's persistent data path at a folder of its own, and that is
 * where a record's Save and the controller's loads then work. Task-based calls need frames stepped
 * until they finish, which the fixture does, and the tests then look at the task, the file and the
 * captured log. Failure cases go to SaveManager directly, since it takes the folder as an
 * argument.
 */
using Content;
using DataSave.Runtime;
using Engine;
using Newtonsoft.Json.Linq;
using PropertySystem;
using PropertySystem.Save;

namespace Game.Tests.DataSave;

/// <summary>A world with its own persistent data folder and a captured log.</summary>
internal sealed class SaveFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly CapturingLogSink Log = new();
    /// <summary>
    /// The fresh GUID keeps tests that run side by side out of each other's files. This only builds
    /// the path: the folder does not exist until a save or the test itself creates it.
    /// </summary>
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "td-save-tests", Guid.NewGuid().ToString("N"));

    public SaveFixture()
    {
        Host.World.Logger.Sink = Log;
        Host.World.PersistentDataPath = Folder;
    }

    public string FilePath => Path.Combine(Folder, "GameData.json");

    public void Await(Task task)
    {
        // The limit here is a number of frames, so it suits work that moves on with the frame loop
        // and not with real time.
        Host.RunUntil("the operation to complete on the frame loop", () => task.IsCompleted, 2000);
        Thread.Sleep(0);
    }

    /// <summary>Steps frames while the operation waits for the disk.</summary>
    public void AwaitWithDisk(Task task)
    {
        // Disk work ends in real time, however many frames pass, so the limit is a time span.
        // IsCompleted is also true for a faulted task and nothing is rethrown here, so callers
        // must check how the task ended.
        Host.RunUntil("the operation to complete on the disk", () => task.IsCompleted, TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// Matches the beginning of a message, because several messages go on with text that varies. It
    /// tells nothing about order or count.
    /// </summary>
    public bool Logged(LogLevel level, string start) => Log.Entries.Any(e => e.Level == level && e.Message.StartsWith(start));

    public void Dispose()
    {
        Host.Dispose();
        // The folder goes after the host is disposed. The check is needed because Directory.Delete
        // throws on a folder that was never created.
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
    }
}

public class SaveManagerTests
{
    [Fact]
    public void Fresh_record_is_written_with_every_member_in_order_under_its_field_name()
    {
        using var f = new SaveFixture();
        var data = GameDataContent.Create();
        data.PropertySaves.GetProperty(new PropertyData(PropertyQuery.Speed, 3f, 2.5f), "Train");
        data.Save();

        var bytes = File.ReadAllBytes(f.FilePath);
        // Must look at raw bytes: File.ReadAllText strips a byte-order mark, so the text read
        // below could not reveal one.
        Assert.Equal((byte)'{', bytes[0]); // UTF-8 without a byte-order mark
        var text = File.ReadAllText(f.FilePath);
        Assert.Contains("\n", text); // pretty-printed
        var json = JObject.Parse(text);
        // Sequence equality compares order as well as names, so adding, renaming or moving a
        // member of the record fails here.
        Assert.Equal(new[] { "CharacterResource", "SettingsData", "PlayerProgressData", "TutorialData", "PropertySaves", "EnhanceButtonData" },
            json.Properties().Select(p => p.Name));
        // The resource is written as an empty object, so the coin count is not carried by this
        // file.
        Assert.Empty(((JObject)json["CharacterResource"]).Properties());
        Assert.Equal(new[] { "mapCount", "Level", "LevelInfos" }, ((JObject)json["PlayerProgressData"]).Properties().Select(p => p.Name));
        Assert.Equal(JTokenType.Array, json["PlayerProgressData"]["LevelInfos"].Type);
        // This key is the name of the field C# keeps behind an auto-property. Renaming the
        // property therefore changes the file format.
        var row = json["PropertySaves"]["<PropertySaveDatas>k__BackingField"][0];
        Assert.Equal("Train", (string)row["Id"]);
        Assert.Equal(new[] { "<PropertyQuery>k__BackingField", "<PermanentValue>k__BackingField", "<TemporaryValue>k__BackingField", "<PermanentValueLevel>k__BackingField" },
            ((JObject)row["PropertyData"]).Properties().Select(p => p.Name));
        // The enum is stored as its number, not its name, so renumbering PropertyQuery would
        // change what existing files mean.
        Assert.Equal(JTokenType.Integer, row["PropertyData"]["<PropertyQuery>k__BackingField"].Type);
        Assert.Equal((int)PropertyQuery.Speed, (int)row["PropertyData"]["<PropertyQuery>k__BackingField"]);
    }

    [Fact]
    public void Load_without_a_file_writes_the_record_and_reads_it_back_unchanged()
    {
        using var f = new SaveFixture();
        var data = GameDataContent.Create();
        data.TutorialData.Section = 4;
        data.PlayerProgressData.GetInfo(0);
        GameDataSaveController.LoadGameDataNormal(data);
        Assert.True(File.Exists(f.FilePath));
        Assert.Equal(4, data.TutorialData.Section);
        // The record held one level info before the load and the file holds the same one.
        // Appending the list on load would leave two.
        Assert.Single(data.PlayerProgressData.LevelInfos);
        Assert.True(f.Logged(LogLevel.Info, "Data save path=" + f.Folder));
        Assert.True(f.Logged(LogLevel.Info, "Data save path not exists=" + f.Folder));
        Assert.True(f.Logged(LogLevel.Info, "Data save Created Path " + f.Folder));
        Assert.True(f.Logged(LogLevel.Info, "Created Path" + f.Folder));
    }

    [Fact]
    public void Load_overwrites_present_members_keeps_absent_ones_and_replaces_lists()
    {
        using var f = new SaveFixture();
        var saved = GameDataContent.Create();
        saved.SettingsData.IsCloseSound = true;
        var rowA = new PropertyData(PropertyQuery.Damage, 7f, 7f);
        saved.PropertySaves.GetProperty(rowA, "A");
        saved.PropertySaves.GetProperty(new PropertyData(PropertyQuery.Health, 50f, 40f), "B");
        saved.Save();
        var json = JObject.Parse(File.ReadAllText(f.FilePath));
        // Leaves a file that lacks one member, so the Section of 9 set on the live record below
        // has nothing to overwrite it.
        json.Remove("TutorialData");
        File.WriteAllText(f.FilePath, json.ToString());

        var live = GameDataContent.Create();
        live.TutorialData.Section = 9;
        live.PropertySaves.GetProperty(new PropertyData(PropertyQuery.Speed, 1f, 1f), "Old");
        GameDataSaveController.LoadGameDataNormal(live);

        Assert.True(live.SettingsData.IsCloseSound);
        Assert.Equal(9, live.TutorialData.Section);
        var records = live.PropertySaves.PropertySaveDatas;
        // "Old" is gone: the list from the file takes the place of the live one and is not merged
        // into it.
        Assert.Equal(new[] { "A", "B" }, records.Select(r => r.Id));
        Assert.NotSame(rowA, records[0].PropertyData); // rows of their own after a load
        Assert.Equal((PropertyQuery.Health, 50f, 40f), (records[1].PropertyData.PropertyQuery, records[1].PropertyData.PermanentValue, records[1].PropertyData.TemporaryValue));
    }

    [Fact]
    public void Async_save_and_load_round_trip_on_the_frame_loop()
    {
        using var f = new SaveFixture();
        var data = GameDataContent.Create();
        data.EnhanceButtonData.ButtonClickedCount = 3;
        f.AwaitWithDisk(GameDataSaveController.SaveGameData(data));
        Assert.True(f.Logged(LogLevel.Warning, "Saved Data {"));

        // A second record, so the 3 checked below has to come from the file and not from the
        // object that was saved.
        var other = GameDataContent.Create();
        var load = GameDataSaveController.LoadGameData(other);
        f.AwaitWithDisk(load);
        Assert.True(load.IsCompletedSuccessfully);
        Assert.Equal(3, other.EnhanceButtonData.ButtonClickedCount);
    }

    [Fact]
    public void Async_load_of_broken_text_logs_and_completes_while_a_failed_save_fails()
    {
        using var f = new SaveFixture();
        Directory.CreateDirectory(f.Folder);
        File.WriteAllText(f.FilePath, "{ not json");
        var data = GameDataContent.Create();
        data.TutorialData.Section = 2;
        var load = GameDataSaveController.LoadGameData(data);
        f.AwaitWithDisk(load);
        // A failed load ends its task successfully and reports the error in the log alone, so a
        // caller cannot learn of it by awaiting. The save below differs: its task faults as well
        // as logging.
        Assert.True(load.IsCompletedSuccessfully);
        Assert.True(f.Logged(LogLevel.Error, "LoadDataAsync Error: "));
        Assert.Equal(2, data.TutorialData.Section);

        // A folder cannot be created beneath a path that is already a file, which makes the save
        // fail without touching permissions.
        var blocker = Path.Combine(f.Folder, "blocked");
        File.WriteAllText(blocker, "a file where a folder should be");
        var save = SaveManager.SaveDataAsync(data, Path.Combine(blocker, "sub"), "GameData.json");
        f.AwaitWithDisk(save);
        Assert.True(save.IsFaulted);
        Assert.True(f.Logged(LogLevel.Error, "Save failed: "));
    }

    [Fact]
    public void Delete_removes_the_file_on_a_worker_and_says_so_when_there_is_none()
    {
        using var f = new SaveFixture();
        // Nothing has been saved yet, so here even the folder is missing, not just the file.
        var missing = SaveManager.DeleteDataAsync(f.Folder, "GameData.json");
        f.AwaitWithDisk(missing);
        Assert.True(f.Logged(LogLevel.Warning, "File does not exist: " + f.FilePath));

        GameDataContent.Create().Save();
        var delete = SaveManager.DeleteDataAsync(f.Folder, "GameData.json");
        f.AwaitWithDisk(delete);
        Assert.False(File.Exists(f.FilePath));
        Assert.True(f.Logged(LogLevel.Info, "File deleted: " + f.FilePath));
    }

    [Theory]
    // which load reads the file
    [InlineData("normal")]
    [InlineData("async")]
    public void Coins_still_announce_on_the_bus_after_a_load(string load)
    {
        using var f = new SaveFixture();
        var bus = new EventBusses.EventBus();
        var announced = new List<int>();
        bus.Subscribe<Events.OnCoinCountChanged>(m => announced.Add(m.CurrentCoinCount));
        var data = GameDataContent.Create();
        // As the root scope does at start-up.
        typeof(CharacterResource).GetField("_eventBus", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(data.CharacterResource, bus);
        data.Save();

        // Both loads must leave the bus in the resource. If a load put a new CharacterResource in
        // the record, its _eventBus would not be the one set above and the change below would go
        // unheard.
        if (load == "normal") GameDataSaveController.LoadGameDataNormal(data);
        else f.AwaitWithDisk(GameDataSaveController.LoadGameData(data));
        data.CharacterResource.CoinCount = 12;

        // The subscription was in place before the load, so a single 12 also shows that loading
        // announced nothing itself.
        Assert.Equal(new[] { 12 }, announced);
    }

    [Theory]
    // record, and its members in file order
    [InlineData("SettingsData", new[] { "IsCloseVibration", "IsCloseSound" })]
    [InlineData("TutorialData", new[] { "IsCompleted", "Section" })]
    [InlineData("EnhanceButtonData", new[] { "ButtonClickedCount", "TemporaryButtonClickedCount" })]
    [InlineData("PropertySaves", new[] { "<PropertySaveDatas>k__BackingField" })]
    public void Each_record_is_written_with_its_own_members_in_order(string record, string[] members)
    {
        using var f = new SaveFixture();
        GameDataContent.Create().Save();

        var json = JObject.Parse(File.ReadAllText(f.FilePath));

        Assert.Equal(members, ((JObject)json[record]).Properties().Select(p => p.Name));
    }

    [Fact]
    public void An_async_load_whose_save_of_the_missing_file_fails_logs_the_save_failure_then_the_load_error()
    {
        using var f = new SaveFixture();
        Directory.CreateDirectory(f.Folder);
        var blocker = Path.Combine(f.Folder, "blocked");
        File.WriteAllText(blocker, "a file where a folder should be");

        // The file cannot exist under this path, so the load first tries to write the record, as
        // it does for any missing file. That write logs its own failure, then the load catches it
        // and logs a second error.
        var load = SaveManager.LoadDataAsync(GameDataContent.Create(), Path.Combine(blocker, "sub"), "GameData.json");
        f.AwaitWithDisk(load);

        Assert.True(load.IsCompletedSuccessfully);
        var errors = f.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("Save failed: ", errors[0]);
        Assert.StartsWith("LoadDataAsync Error: ", errors[1]);
    }
}
