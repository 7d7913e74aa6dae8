using Engine;
using Engine.Injection;
using Events;
using EventBusses;
using PropertySystem.Save;

namespace DataSave.Runtime;

/// <summary>
/// The player's state: settings, level progress, tutorial progress, coins, the upgrade button's
/// counters and the saved property values. One asset for the whole application; the root scope hands
/// the same object to every scene that asks for it.
/// </summary>
[AssetMenu("Data/GameData", "GameData")]
public class GameData : DataAsset
{
    // The asset's stored data creates every record on load; the constructor leaves them to it.
    public CharacterResource CharacterResource;
    public SettingsData SettingsData;
    public PlayerProgressData PlayerProgressData;
    public TutorialData TutorialData;
    public PropertySaves PropertySaves;
    public EnhanceButtonData EnhanceButtonData;

    /// <summary>Writes the whole record to its file now.</summary>
    public void Save()
    {
        GameDataSaveController.SaveNormal(this);
    }
}

[Serializable]
public class TutorialData
{
    public bool IsCompleted;
    public int Section;
}

[Serializable]
public class PlayerProgressData
{
    public int mapCount = 2;
    public int Level;
    public List<LevelInfo> LevelInfos = new();

    /// <summary>The entry of level <paramref name="lvl"/>, added on first request; only level 0 starts open.</summary>
    public LevelInfo GetInfo(int lvl)
    {
        foreach (var info in LevelInfos)
        {
            if (info.Level == lvl) return info;
        }

        var added = new LevelInfo { Level = lvl, IsOpen = lvl == 0 };
        LevelInfos.Add(added);
        return added;
    }

    /// <summary>Moves on to the next level and opens it; at the last level nothing changes.</summary>
    public void LevelCompleted()
    {
        var next = Level + 1;
        if (next >= mapCount) return;

        var info = GetInfo(next);
        Level = next;
        info.IsOpen = true;
    }
}

[Serializable]
public class LevelInfo
{
    public int Level;
    public bool IsOpen;
}

[Serializable]
public class SettingsData
{
    public bool IsCloseVibration;
    public bool IsCloseSound;
}

[Serializable]
public class CharacterResource
{
    [Inject] private IEventBus _eventBus = null;

    // Coins live only in memory: never written to the file, back to 0 whenever the asset loads.
    private int _coinCount;

    /// <summary>Every set announces the count, even an unchanged one; only usable once the root scope has injected the bus.</summary>
    public int CoinCount
    {
        get => _coinCount;
        set
        {
            _coinCount = value;
            _eventBus.Publish(new OnCoinCountChanged(value));
        }
    }
}

[Serializable]
public class EnhanceButtonData
{
    public int ButtonClickedCount;
    public int TemporaryButtonClickedCount;
}
