using System.Numerics;
using Characters;
using Engine;
using Factions;
using PropertySystem;
using WeaponSystem;

namespace Content;

/// <summary>Gun holders: a crew member on the player's side with a turret in front of them.</summary>
public static class GunHolderTemplates
{
    /// <summary>The turret stands before the crew member, at chest height.</summary>
    public static readonly Vector3 TurretPosition = new(0f, 0.55f, 0.7f);

    public static CharacterPropertiesSO HolderProperties(string entityId = "", float health = 100f, float damage = 25f, float attackSpeed = 1f)
        => PropertyAssets.Create(entityId, false,
            (PropertyQuery.Health, health), (PropertyQuery.MaxHealth, health), (PropertyQuery.Damage, damage),
            (PropertyQuery.Speed, 0f), (PropertyQuery.AttackSpeed, attackSpeed));

    public static T Build<T>(string name, ObjectWithDamage weapon, CharacterPropertiesSO properties = null) where T : StationaryGunHolderCharacter, new()
        => CharacterTemplate.Build<T>(name, CharacterLook.Player, CharacterTemplate.Data(name + "Data", weapon), properties ?? HolderProperties(),
            Faction.Player, "Player", TurretPosition);

    /// <summary>A plain gun holder: it aims at the nearest enemy and fires homing bullets.</summary>
    public static StationaryGunHolderCharacter PlainGunner(float attackInterval = 0.5f, CharacterPropertiesSO properties = null)
        => Build<StationaryGunHolderCharacter>("Gunner", WeaponTemplates.PlainGun(attackInterval), properties);

    /// <summary>An electric-arc holder: it faces the main base and shocks the enemies walking under its arc.</summary>
    public static ElectricArcCharacter ElectricArcGunner(CharacterPropertiesSO properties = null)
        => Build<ElectricArcCharacter>("ElectricArcGunner", WeaponTemplates.ElectricArc(), properties);

    /// <summary>A flamethrower holder: it burns whatever runs into the flames in front of it.</summary>
    public static FlameThrowerCharacter FlamethrowerGunner(CharacterPropertiesSO properties = null)
        => Build<FlameThrowerCharacter>("FlamethrowerGunner", WeaponTemplates.Flamethrower(), properties);
}
