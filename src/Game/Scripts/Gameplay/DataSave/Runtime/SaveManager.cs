using System.Diagnostics;
using System.Text;
using Engine;

namespace DataSave.Runtime;

/// <summary>Writes records to JSON files and reads them back in place, synchronously or without blocking the frame.</summary>
public static class SaveManager
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>A save is a few kilobytes; a file far beyond that is not one, and parsing it would stall the frame.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    // A test puts a stream that fails partway here, to see a save break off midway as a killed process would.
    // Per thread, since tests of other saves run beside it.
    [ThreadStatic] internal static Func<string, Stream> OpenNewFileInTest;

    private static Stream OpenNewFile(string file) => OpenNewFileInTest?.Invoke(file)
        ?? new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, useAsync: true);

    public static void SaveDataNormal(GameData gameData, string path, string fileName)
    {
        CreateFolder(path);
        var file = Path.Combine(path, fileName);
        var temporary = TemporaryFileFor(file);
        try
        {
            // The write goes to a file of its own first, so a save that breaks off never leaves the last good one half-written.
            using (var stream = OpenNewFile(temporary))
            {
                var bytes = Utf8NoBom.GetBytes(GameJson.Serialize(gameData));
                stream.Write(bytes, 0, bytes.Length);
            }
            File.Move(temporary, file, overwrite: true);
        }
        finally
        {
            DeleteQuietly(temporary);
        }
    }

    public static GameData LoadData(GameData gameData, string path, string fileName)
    {
        Log.Info("Data save path=" + path);
        var file = Path.Combine(path, fileName);
        if (!File.Exists(file))
        {
            Log.Info("Data save path not exists=" + path);
            SaveDataNormal(gameData, path, fileName);
        }
        if (IsTooLarge(file)) return gameData;
        Populate(File.ReadAllText(file, Utf8NoBom), gameData);
        return gameData;
    }

    public static async Task SaveDataAsync<T>(T data, string path, string fileName)
    {
        try
        {
            CreateFolder(path);
            var file = Path.Combine(path, fileName);
            var json = GameJson.Serialize(data);
            Log.Warning("Saved Data " + json);
            var temporary = TemporaryFileFor(file);
            try
            {
                await using (var stream = OpenNewFile(temporary))
                {
                    await stream.WriteAsync(Utf8NoBom.GetBytes(json));
                }
                File.Move(temporary, file, overwrite: true);
            }
            finally
            {
                DeleteQuietly(temporary);
            }
        }
        catch (Exception e)
        {
            Log.Error(string.Format("Save failed: {0}", e));
            throw;
        }
    }

    public static async Task LoadDataAsync<T>(T data, string path, string fileName)
    {
        var file = Path.Combine(path, fileName);
        try
        {
            if (!File.Exists(file)) await SaveDataAsync(data, path, fileName);
            if (IsTooLarge(file)) return;
            var json = await File.ReadAllTextAsync(file, Utf8NoBom);
            Populate(json, data);
        }
        catch (Exception e)
        {
            Log.Error("LoadDataAsync Error: " + e.Message + "\n" + e.StackTrace);
        }
    }

    public static async Task DeleteDataAsync(string path, string fileName)
    {
        var file = Path.Combine(path, fileName);
        if (!File.Exists(file))
        {
            Log.Warning("File does not exist: " + file);
            return;
        }
        try
        {
            var world = World.Current;
            await GameTasks.RunOnWorker(() =>
            {
                File.Delete(file);
                // The worker has no world of its own: the log line goes to the game's logger all the same.
                world?.Logger.Info("File deleted: " + file);
            });
        }
        catch (Exception e)
        {
            Log.Error("Failed to delete file: " + e.Message);
        }
    }

    private static void Populate<T>(string json, T data)
    {
        // The coin record holds nothing the file keeps, only the bus the root scope injected at start-up; a
        // fresh copy from the file would have none, and the next coin change would fail.
        var resource = (data as GameData)?.CharacterResource;
        GameJson.PopulateSavedObject(json, data);
        if (resource != null) ((GameData)(object)data).CharacterResource = resource;
    }

    // Same folder, so the final move is a rename on one volume: the old file is replaced in one step.
    private static string TemporaryFileFor(string file) => file + "." + Guid.NewGuid().ToString("N") + ".tmp";

    private static void DeleteQuietly(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (IOException e)
        {
            Log.Warning("Could not remove the unfinished save " + file + ": " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning("Could not remove the unfinished save " + file + ": " + e.Message);
        }
    }

    private static bool IsTooLarge(string file)
    {
        long length = new FileInfo(file).Length;
        if (length <= MaxFileBytes) return false;
        Log.Error($"Game data file refused: {file} holds {length} bytes, more than a save can ({MaxFileBytes}); the game data is left as it was.");
        return true;
    }

    private static void CreateFolder(string pathIn)
    {
        if (Directory.Exists(pathIn)) return;
        Log.Info("Data save Created Path " + pathIn);
        Directory.CreateDirectory(pathIn);
        Log.Info("Created Path" + pathIn);
    }

    private static void ShowExplorer(string path)
    {
        // The folder goes to the file browser as one argument, never through a shell.
        string program;
        if (OperatingSystem.IsWindows())
        {
            program = "explorer.exe";
            path = path.Replace('/', '\\');
        }
        else if (OperatingSystem.IsMacOS()) program = "open";
        else if (OperatingSystem.IsLinux()) program = "xdg-open";
        else
        {
            Log.Warning("Platform not supported for opening file explorer.");
            return;
        }
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(path);
        Process.Start(start)?.Dispose();
    }
}
