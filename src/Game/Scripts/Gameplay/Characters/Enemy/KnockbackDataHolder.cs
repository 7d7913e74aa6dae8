using Engine;

namespace Characters.Enemy;

// How hard a wagon knocks back an enemy it runs into.
[AssetMenu("Scriptable Objects/Enemy/Knockback Data", "KnockbackData", 4)]
public class KnockbackDataHolder : DataAsset
{
    [field: Serialized] public float Force { get; private set; } = 25f;
    // The knocked-back state keeps its own fixed length; this stays for the designers' reference.
    [field: Serialized] public float Duration { get; private set; } = 0.5f;
    [field: Serialized] public float UpwardModifier { get; private set; } = 0.25f;
}
