using Engine;

namespace WeaponSystem;

/// <summary>The look of one upgrade stage of a weapon: stars, prefix and the outline tint.</summary>
[AssetMenu("Scriptable Objects/Weapon Stage", "WeaponStage", 0)]
public class WeaponStagesSO : DataAsset
{
    [field: Serialized] public int StarCount { get; private set; }
    [field: Serialized] public string Prefix { get; private set; }
    [field: Serialized] public Color PrefixColor { get; private set; }
    [field: Serialized] public Color OutlineColor { get; private set; }
    [field: Serialized] public Sprite BackgroundBorderSprite { get; private set; }
    [field: Serialized] public Sprite BackgroundInnerSprite { get; private set; }
}
