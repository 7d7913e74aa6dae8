using Engine;
using Events;
using Trains;

namespace Perks.PerkActions;

// More wagons for the live train of this engine template.
[AssetMenu("Scriptable Objects/Perks/Create Wagon Perk", nameof(CreateWagonToEnginePerk))]
public class CreateWagonToEnginePerk : PerkAction
{
    [Serialized] private TrainEngine engine;
    [Serialized] private int wagonCount;

    public override void Execute()
    {
        if (!CanPublish()) return;
        EventBus.Publish(new OnWagonCreationSelected(engine, wagonCount));
    }
}
