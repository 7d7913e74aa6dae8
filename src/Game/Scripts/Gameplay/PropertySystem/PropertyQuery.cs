namespace PropertySystem;

// Which numeric quality of a fighting object a property row is; perk assets store these by number.
public enum PropertyQuery
{
    Health = 0,
    MaxHealth = 1,
    Damage = 2,
    Armor = 3,
    Gold = 4,
    CritDamage = 5,
    CritChance = 6,
    ElectricChance = 7,
    ElectricDamage = 8,
    DaggerChance = 9,
    DaggerDamage = 10,
    PoisonChance = 11,
    PoisonDamage = 12,
    WeaknessChance = 13,
    WeaknessDamage = 14,
    RootsChance = 15,
    RootsDamage = 16,
    LifeSteal = 17,
    IceChance = 18,
    IceDamage = 19,
    Speed = 20,
    AttackRange = 21,
    AttackSpeed = 22,
}
