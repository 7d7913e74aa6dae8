using Engine;
using Perks.PerkActions;

namespace Database;

// The game-wide shared assets: the enemies' dissolve material and the perks offered per level.
[AssetMenu("Scriptable Objects/Gamedatabase", "GameDatabase", 0)]
public class GameDatabase : DataAsset
{
    [field: Serialized] public Material DissolveMaterial { get; private set; }
    [field: Serialized] public List<PerkByLevel> PerksByLevel { get; private set; } = new();

    /// <summary>
    /// Up to three cards for a level-up from <paramref name="level"/>, or null when the table has no row
    /// for it. The last level's row serves every later level, so it holds the late game's offer.
    /// </summary>
    public List<PerkAction> GetPerksForLevel(int level)
    {
        int key = Math.Min(level, PerksByLevel.Count - 1);
        foreach (var row in PerksByLevel)
        {
            if (row.Level != key) continue;
            return row.PerkGroup ? row.PerkGroup.GetRandomPerks(3) : null;
        }
        return null;
    }
}
