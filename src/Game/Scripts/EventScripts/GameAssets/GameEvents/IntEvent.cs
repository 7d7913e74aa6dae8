using Engine;
using EventScripts.GameAssets.GameEvents.Base;
using GameEvent = EventScripts.GameAssets.GameEvents.Base.GameEvent;

namespace EventScripts.GameAssets.GameEvents;

[AssetMenu("GameAssets/GameEvents/IntEvent", "NewIntEvent")]
public class IntEvent : GameEvent
{
    // A designer can pin the value the listeners receive, whatever the raiser passes.
    [Serialized] private bool defineBeforehand;
    [Serialized] private int alreadyDefinedValue;

    // Listeners are wiring of one run, never data: every load starts with none.
    private readonly EventListeners<Action<int>> gameEvent = new();

    protected override void ForgetListeners() => gameEvent.Clear();

    public void AddListener(Action<int> action) => gameEvent.Add(action);

    public void RemoveListener(Action<int> action) => gameEvent.Remove(action);

    /// <summary>Calls the listeners in registration order; a failing listener stops the rest and reaches the caller.</summary>
    public void Raise(int value)
    {
        if (defineBeforehand) value = alreadyDefinedValue;
        foreach (var listener in gameEvent.Snapshot()) listener(value);
    }
}
