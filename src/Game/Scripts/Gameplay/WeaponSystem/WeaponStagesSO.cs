using Engine;

namespace WeaponSystem;

// The look of one upgrade stage of a weapon: stars, prefix and the outline tint.
[AssetMenu("Scriptable Objects/Weapon Stage", "WeaponStage", 0)]
public class WeaponStagesSO : DataAsset
{
}
