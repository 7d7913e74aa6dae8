/*
 * Extends the upgradeable weapon asset with the projectile prefab and the disable-after-shot flag,
 * both set in serialized data and read-only to other classes.
 */
using Engine;
using WeaponSystem.AmmoSystem;

namespace WeaponSystem.RangedWeapons;

/// <summary>A weapon that fires ammunition from its pool.</summary>
[AssetMenu("Scriptable Objects/Weapons/Ranged Weapon", "RangedWeapon", 2)]
public class RangedWeaponSO : UpgreadableWeaponSO
{
    [field: Serialized] public bool ShouldDisableAfterEachShot { get; private set; }
    [field: Serialized] public AmmoBase ProjectilePrefab { get; private set; }
}
