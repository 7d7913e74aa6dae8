using Engine;
using UI;

namespace WeaponSystem.MeleeWeapons;

/// <summary>A weapon's pace and the distance its holder keeps from its target.</summary>
[AssetMenu("Scriptable Objects/Weapons/Weapon", "Weapon", 0)]
public class WeaponSO : ObjectUIIdentifierSO
{
    [field: Serialized] public float AttackInterval { get; private set; }
    [field: Serialized] public float MinimumRange { get; private set; } = 0.2f;
}
