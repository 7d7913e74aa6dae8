namespace Factions;

/// <summary>The two sides of a fight.</summary>
public enum Faction
{
    Player = 0,
    Enemy = 1,
}
