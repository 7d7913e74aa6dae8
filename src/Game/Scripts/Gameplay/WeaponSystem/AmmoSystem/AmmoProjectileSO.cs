using Engine;
using UI;

namespace WeaponSystem.AmmoSystem;

/// <summary>How fast a piece of ammunition flies.</summary>
[AssetMenu("Scriptable Objects/Weapons/Ammo Projectile", "AmmoProjectile", 3)]
public class AmmoProjectileSO : ObjectUIIdentifierSO
{
    [field: Serialized] public float Speed { get; private set; }
}
