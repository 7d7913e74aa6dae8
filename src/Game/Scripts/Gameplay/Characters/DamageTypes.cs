namespace Characters;

/// <summary>What a hit is made of; enemies show electric and fire hits their own way.</summary>
public enum DamageTypes
{
    Electric = 0,
    Fire = 1,
    Normal = 2,
}
