using Engine;
using Events;
using Trains;

namespace Perks.PerkActions;

// A new train from this engine template joins a track.
[AssetMenu("Scriptable Objects/Perks/Create Train Perk", nameof(CreateTrainEnginePerk))]
public class CreateTrainEnginePerk : PerkAction
{
    [Serialized] private TrainEngine engine;
    [Serialized] private int lane;
    [Serialized] private int wagonCount;

    public override void Execute()
    {
        if (!CanPublish()) return;
        EventBus.Publish(new OnEngineSelected(engine, lane, wagonCount));
    }
}
