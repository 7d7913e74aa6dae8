using Engine;
using Events;
using PropertySystem;

namespace Perks.PerkActions;

// Every train on the tracks gets better at one thing.
[AssetMenu("Scriptable Objects/Perks/Upgrade All Trains Perk", nameof(UpgradeAllTrains))]
public class UpgradeAllTrains : PerkAction
{
    [Serialized] private PropertyQuery propertyQuery;
    [Serialized] private float multiplierValue;

    public override void Execute()
    {
        if (!CanPublish()) return;
        EventBus.Publish(new OnAllTrainsUpgraded(propertyQuery, multiplierValue));
    }
}
