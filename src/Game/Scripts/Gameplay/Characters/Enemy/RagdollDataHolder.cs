using Engine;

namespace Characters.Enemy;

// How violently a train engine throws apart the ragdoll of an enemy it crushes.
[AssetMenu("Scriptable Objects/Enemy/Ragdoll Data", "RagdollData", 3)]
public class RagdollDataHolder : DataAsset
{
}
