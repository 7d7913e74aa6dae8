/*
 * Assembles the game's data asset in code, filling it with newly constructed record objects and
 * keeping no reference to them.
 */
using DataSave.Runtime;
using Engine;
using PropertySystem.Save;

namespace Content;

/// <summary>The shipped game-data asset: every record present, each with its starting values.</summary>
public static class GameDataContent
{
    /// <summary>
    /// Nothing is cached: each call constructs new records, so code that must see the same progress
    /// has to share one returned asset.
    /// </summary>
    public static GameData Create()
    {
        var gameData = DataAsset.Create<GameData>();
        gameData.CharacterResource = new CharacterResource();
        gameData.SettingsData = new SettingsData();
        gameData.PlayerProgressData = new PlayerProgressData();
        gameData.TutorialData = new TutorialData();
        gameData.PropertySaves = new PropertySaves();
        gameData.EnhanceButtonData = new EnhanceButtonData();
        return gameData;
    }
}
