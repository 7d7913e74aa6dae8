using Engine;

namespace DataSave.Runtime;

/// <summary>Where the game data lives on disk: one file in the persistent data folder.</summary>
public static class GameDataSaveController
{
    // Named like instance fields, as this class has always named them.
#pragma warning disable IDE1006
    private static readonly string _path = "GameDatas";
    private static readonly string _fileName = "GameData.json";
#pragma warning restore IDE1006

    public static void SaveNormal(GameData gameData)
        => SaveManager.SaveDataNormal(gameData, App.PersistentDataPath, _fileName);

    public static GameData LoadGameDataNormal(GameData gameData)
        => SaveManager.LoadData(gameData, App.PersistentDataPath, _fileName);

    public static Task SaveGameData(GameData gameData)
        => SaveManager.SaveDataAsync(gameData, App.PersistentDataPath, _fileName);

    public static Task LoadGameData(GameData gameData)
        => SaveManager.LoadDataAsync(gameData, App.PersistentDataPath, _fileName);
}
