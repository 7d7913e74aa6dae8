using EventScripts.GameAssets.GameEvents.Base;

namespace EventScripts.GameAssets.GameEvents;

[Engine.AssetMenu("GameAssets/GameEvents/VoidEvent", "NewVoidEvent")]
public class VoidEvent : GameEvent
{
    // Listeners are wiring of one run, never data: every load starts with none.
    private readonly EventListeners<Action> gameEvent = new();

    protected override void ForgetListeners() => gameEvent.Clear();

    public void AddListener(Action action) => gameEvent.Add(action);

    public void RemoveListener(Action action) => gameEvent.Remove(action);

    /// <summary>Calls the listeners in registration order; a failing listener stops the rest and reaches the caller.</summary>
    public void Raise()
    {
        foreach (var listener in gameEvent.Snapshot()) listener();
    }
}
