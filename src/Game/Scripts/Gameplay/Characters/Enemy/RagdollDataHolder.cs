using Engine;

namespace Characters.Enemy;

// How violently a train engine throws apart the ragdoll of an enemy it crushes.
[AssetMenu("Scriptable Objects/Enemy/Ragdoll Data", "RagdollData", 3)]
public class RagdollDataHolder : DataAsset
{
    [field: Serialized] public float Force { get; private set; } = 50f;
    [field: Serialized] public float Radius { get; private set; } = 2f;
    [field: Serialized] public float UpwardsModifier { get; private set; } = 0.5f;
}
