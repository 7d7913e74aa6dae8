using System.Numerics;
using EventScripts.GameAssets.GameEvents.Base;

namespace EventScripts.GameAssets.GameEvents;

[Engine.AssetMenu("GameAssets/GameEvents/Vector2Event", "NewVector2Event")]
public class Vector2Event : GameEvent
{
    // Listeners are wiring of one run, never data: every load starts with none.
    private readonly EventListeners<Action<Vector2>> gameEvent = new();

    protected override void ForgetListeners() => gameEvent.Clear();

    public void AddListener(Action<Vector2> action) => gameEvent.Add(action);

    public void RemoveListener(Action<Vector2> action) => gameEvent.Remove(action);

    /// <summary>Calls the listeners in registration order; a failing listener stops the rest and reaches the caller.</summary>
    public void Raise(Vector2 value)
    {
        foreach (var listener in gameEvent.Snapshot()) listener(value);
    }
}
