using System.Numerics;
using Characters;
using Engine;
using WeaponSystem.AmmoSystem;

/// <summary>A ranged weapon for area shots only; they leave unrotated.</summary>
public class AOEWeapon : RangedWeapon
{
    public override void Shoot(Character character)
    {
        if (TakeFromPool() is not AmmoAOEProjectile ammo || ammo == null)
        {
            Log.Error("Ammo is null or wrong type");
            return;
        }
        Launch(ammo, projectileCreationPoint.Position, Quaternion.Identity, character);
    }
}
