using Engine;
using WeaponSystem.MeleeWeapons;

namespace WeaponSystem;

/// <summary>A weapon with upgrade steps for damage and attack speed.</summary>
[AssetMenu("Scriptable Objects/Weapons/Upgradeable Weapon", "UpgradeableWeapon", 0)]
public class UpgreadableWeaponSO : WeaponSO
{
    [field: Serialized] public float DamageIncrementOnEachUpgrade { get; private set; }
    [field: Serialized] public float AttackSpeedUpgradeOnEachIncrement { get; private set; }
}
