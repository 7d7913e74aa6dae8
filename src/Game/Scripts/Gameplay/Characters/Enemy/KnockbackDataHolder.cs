using Engine;

namespace Characters.Enemy;

// How hard a wagon knocks back an enemy it runs into.
[AssetMenu("Scriptable Objects/Enemy/Knockback Data", "KnockbackData", 4)]
public class KnockbackDataHolder : DataAsset
{
}
