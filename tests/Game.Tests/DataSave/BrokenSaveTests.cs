/*
 * Breaks the save file in three ways and checks that good data outlives it: a write that fails
 * partway, content that no save would hold, and a file that is too large. Each case goes through
 * both the normal and the async route, which report trouble differently: the async load logs and
 * completes, while the normal load throws on broken content. A SaveFixture supplies the folder,
 * file path and captured log, and has to be open before anything is saved or loaded.
 */
using Content;
using DataSave.Runtime;
using Engine;

namespace Game.Tests.DataSave;

/// <summary>Saves that break off and files that are not saves: the last good data must survive both.</summary>
public class BrokenSaveTests
{
    /// <summary>A file stream that gives out after a few bytes, as a process killed mid-save does.</summary>
    private sealed class GivesOutMidway : FileStream
    {
        /// <summary>
        /// CreateNew throws if the file already exists, so this stream cannot open the last good
        /// save and overwrite it.
        /// </summary>
        public GivesOutMidway(string file) : base(file, FileMode.CreateNew, FileAccess.Write) { }

        /// <summary>
        /// Lets through at most ten bytes, flushes them so that a partial file really reaches the
        /// disk, then throws. Without the flush the bytes could stay in the buffer and the test
        /// would meet an empty file.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            base.Write(buffer, offset, Math.Min(count, 10));
            Flush();
            throw new IOException("the process was killed mid-save");
        }

        /// <summary>
        /// The async counterpart, so the failure also strikes a save that awaits its writes. The
        /// slice needs a buffer of at least ten bytes; a shorter one would throw a range error and
        /// not the intended IOException.
        /// </summary>
        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            await base.WriteAsync(buffer[..10], cancellationToken);
            await FlushAsync(cancellationToken);
            throw new IOException("the process was killed mid-save");
        }
    }

    /// <summary>
    /// Puts a complete save with section 5 on disk and returns the record, which the caller then
    /// changes to make the next save different.
    /// </summary>
    private static GameData GoodSave(SaveFixture f)
    {
        var data = GameDataContent.Create();
        data.TutorialData.Section = 5;
        data.Save();
        return data;
    }

    [Theory]
    // which save breaks off midway
    [InlineData("normal")]
    [InlineData("async")]
    public void A_save_that_breaks_off_midway_leaves_the_last_good_file_readable(string save)
    {
        using var f = new SaveFixture();
        var data = GoodSave(f);
        data.TutorialData.Section = 6;

        // The hook is static and would outlive this test, so the finally block must clear it, or
        // later saves would break off too.
        SaveManager.OpenNewFileInTest = file => new GivesOutMidway(file);
        try
        {
            if (save == "normal") Assert.Throws<IOException>(() => data.Save());
            else
            {
                var task = GameDataSaveController.SaveGameData(data);
                // Waiting does not rethrow the failure, which is why the faulted task and the log
                // line are checked separately afterwards.
                f.AwaitWithDisk(task);
                Assert.True(task.IsFaulted);
                Assert.True(f.Logged(LogLevel.Error, "Save failed: "));
            }
        }
        finally
        {
            SaveManager.OpenNewFileInTest = null;
        }

        // A fresh record is loaded, so section 5 can only have come from the file. A 6 would mean
        // the interrupted save had replaced the good one.
        var loaded = GameDataContent.Create();
        GameDataSaveController.LoadGameDataNormal(loaded);
        Assert.Equal(5, loaded.TutorialData.Section);
        Assert.Equal(new[] { f.FilePath }, Directory.GetFiles(f.Folder)); // no unfinished file left beside it
    }

    [Theory]
    // what the file holds where a save never would
    [InlineData("\"TutorialData\": null")]
    [InlineData("\"PlayerProgressData\": { \"mapCount\": 0, \"Level\": 1, \"LevelInfos\": null }")]
    [InlineData("\"PropertySaves\": { \"<PropertySaveDatas>k__BackingField\": [ null ] }")]
    [InlineData("\"PropertySaves\": { \"<PropertySaveDatas>k__BackingField\": [ { \"Id\": \"Base\", \"PropertyData\": { \"<PropertyQuery>k__BackingField\": 0, \"<PermanentValue>k__BackingField\": NaN } } ] }")]
    [InlineData("\"PropertySaves\": { \"<PropertySaveDatas>k__BackingField\": [ { \"Id\": \"Base\", \"PropertyData\": { \"<PropertyQuery>k__BackingField\": 0, \"<TemporaryValue>k__BackingField\": Infinity } } ] }")]
    [InlineData("\"PropertySaves\": { \"<PropertySaveDatas>k__BackingField\": [ { \"Id\": \"Base\", \"PropertyData\": { \"<PropertyQuery>k__BackingField\": 0, \"<PermanentValue>k__BackingField\": \"-Infinity\" } } ] }")]
    public void A_file_with_null_or_a_number_that_is_not_finite_is_broken_and_leaves_the_record_unchanged(string member)
    {
        using var f = new SaveFixture();
        Directory.CreateDirectory(f.Folder);
        // The valid button count comes before the broken member. A loader that applied values as
        // it read them would already have set 9 by the time it met the fault.
        File.WriteAllText(f.FilePath, "{ \"EnhanceButtonData\": { \"ButtonClickedCount\": 9 }, " + member + " }");

        var data = GameDataContent.Create();
        data.TutorialData.Section = 3;
        // The same file is loaded twice into the same record. The normal load throws to its
        // caller; the async load must log the error and still complete successfully. The record is
        // inspected after both.
        var sync = Assert.Throws<GameJsonException>(() => GameDataSaveController.LoadGameDataNormal(data));
        Assert.Contains("which no save holds", sync.Message);

        var load = GameDataSaveController.LoadGameData(data);
        f.AwaitWithDisk(load);
        Assert.True(load.IsCompletedSuccessfully);
        Assert.True(f.Logged(LogLevel.Error, "LoadDataAsync Error: "));

        Assert.Equal(3, data.TutorialData.Section);
        Assert.Equal(0, data.EnhanceButtonData.ButtonClickedCount); // nothing of the broken file was applied
        Assert.Empty(data.PropertySaves.PropertySaveDatas);
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("async")]
    public void A_file_far_larger_than_a_save_is_refused_with_a_log_line(string load)
    {
        using var f = new SaveFixture();
        Directory.CreateDirectory(f.Folder);
        // One byte over the limit, the smallest size that must be refused. Setting the length
        // avoids writing real content, and the using statement closes the file before the load
        // opens it.
        using (var file = File.Create(f.FilePath)) file.SetLength(SaveManager.MaxFileBytes + 1);

        var data = GameDataContent.Create();
        data.TutorialData.Section = 3;
        // A refusal is not an exception: the normal load hands back the very record it was given,
        // still with section 3.
        if (load == "normal") Assert.Same(data, GameDataSaveController.LoadGameDataNormal(data));
        else
        {
            var task = GameDataSaveController.LoadGameData(data);
            f.AwaitWithDisk(task);
            Assert.True(task.IsCompletedSuccessfully);
        }

        Assert.True(f.Logged(LogLevel.Error, "Game data file refused: " + f.FilePath));
        // The absence of this line shows that the file was turned away for its size and never
        // reached the error path that broken content takes.
        Assert.False(f.Logged(LogLevel.Error, "LoadDataAsync Error: "));
        Assert.Equal(3, data.TutorialData.Section);
    }
}
