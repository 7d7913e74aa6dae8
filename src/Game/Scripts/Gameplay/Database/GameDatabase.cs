using Engine;

namespace Database;

// The game-wide shared assets: the enemies' dissolve material and the perks offered per level.
[AssetMenu("Scriptable Objects/Gamedatabase", "GameDatabase", 0)]
public class GameDatabase : DataAsset
{
    [field: Serialized] public Material DissolveMaterial { get; private set; }
}
