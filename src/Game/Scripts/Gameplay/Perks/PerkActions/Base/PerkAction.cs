using Engine;

namespace Perks.PerkActions;

// A perk card the player can pick at a level-up; picking it sends its message on the bus.
public abstract class PerkAction : DataAsset
{
}
