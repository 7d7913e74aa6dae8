using Engine;
using Engine.Injection;
using EventBusses;

namespace Perks.PerkActions;

// A perk card the player can pick at a level-up; picking it sends its message on the bus.
public abstract class PerkAction : DataAsset
{
    [field: Serialized] public string PerkName { get; private set; }
    // Braced parts are the stat the card highlights, "Deal {+20%} dmg".
    [field: Serialized] public string Description { get; private set; }
    [field: Serialized] public PerkUIInfo PerkUIInfo { get; private set; }
    [field: Serialized] public Sprite Icon { get; private set; }

    // Assets outlive the run, so each run hands its own bus in again before any card can be picked.
    protected IEventBus EventBus { get; private set; }

    [Inject]
    public void Inject(IEventBus eventBus)
    {
        EventBus = eventBus;
    }

    public abstract void Execute();

    /// <summary>
    /// A perk picked before any run handed it a bus cannot reach the trains: say which, rather than
    /// failing the click that picked it.
    /// </summary>
    protected bool CanPublish()
    {
        if (EventBus != null) return true;
        Log.Error($"Perk {Name} was picked before a bus was injected into it; it does nothing");
        return false;
    }
}
