using Perks.PerkActions;

namespace Events;

// The player levelled up; these are the perk cards to offer.
public class OnLevelUpgraded
{
    public List<PerkAction> PerkActions { get; private set; }

    public OnLevelUpgraded(List<PerkAction> perkActions)
    {
        PerkActions = perkActions;
    }
}
