using Engine;
using Events;
using PropertySystem;
using Trains;

namespace Perks.PerkActions;

// The trains of the listed engine kinds get a new value for one property.
[AssetMenu("Scriptable Objects/Perks/Upgrade Engine Perk", nameof(UpgradeSingleTrainEngine))]
public class UpgradeSingleTrainEngine : PerkAction
{
    [Serialized] private PropertyQuery propertyQuery;
    [Serialized] private float newValue;
    [Serialized] private List<TrainEngine> trainEngines;

    public override void Execute()
    {
        if (!CanPublish()) return;
        EventBus.Publish(new OnTrainPropertyUpgraded(propertyQuery, newValue, trainEngines));
    }
}
