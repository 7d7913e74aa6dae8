using System.Diagnostics;
using System.Text;
using Engine;

namespace DataSave.Runtime;

/// <summary>Writes records to JSON files and reads them back in place, synchronously or without blocking the frame.</summary>
public static class SaveManager
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static void SaveDataNormal(GameData gameData, string path, string fileName)
    {
        CreateFolder(path);
        File.WriteAllText(Path.Combine(path, fileName), GameJson.Serialize(gameData), Utf8NoBom);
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
        GameJson.PopulateObject(File.ReadAllText(file, Utf8NoBom), gameData);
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
            await File.WriteAllTextAsync(file, json, Utf8NoBom);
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
            var json = await File.ReadAllTextAsync(file, Utf8NoBom);
            GameJson.PopulateObject(json, data);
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
