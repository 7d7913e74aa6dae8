/*
 * Holds the tuning values of a character kind as an asset, which the character hands to its
 * companions; CharacterSpeedController, for one, reads the slow-down values at each hit.
 */
using Engine;
using WeaponSystem;

namespace Characters;

/// <summary>The shared data of one kind of character: its weapon, its reaction to hits, its worth.</summary>
[AssetMenu("Scriptable Objects/Character Data Holder", "CharacterDataHolder", 0)]
public class CharacterDataHolder : DataAsset
{
    [field: Serialized] public List<GameObject> OnDeathParts { get; private set; }
    [field: Serialized] public int Worth { get; private set; }
    [field: Serialized] public Color ShineColor { get; private set; } = new(0f, 0f, 0f, 0f);
    [field: Serialized] public float ShineDuration { get; private set; } = 0.3f;
    [field: Serialized] public Color OnAttackedVFXColor { get; private set; } = new(0f, 0f, 0f, 0f);
    /// <summary>
    /// Speed is divided by this, so it must not be zero: 1 changes nothing, 2 turns a speed of 6
    /// into 3.
    /// </summary>
    [field: Serialized] public float OnAttackedSpeedDivider { get; private set; } = 1.0f;
    /// <summary>
    /// Writable from outside; a new value reaches the characters sharing this asset from their next
    /// slow-down.
    /// </summary>
    [field: Serialized] public float OnAttackedSpeedRecoverTime { get; set; } = 3.0f;
    [field: Serialized] public float AttackingInterval { get; private set; }
    [field: Serialized] public int Order { get; private set; }
    [field: Serialized] public ObjectWithDamage Weapon { get; private set; }
}
