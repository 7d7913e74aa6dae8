using System.Numerics;
using EventScripts.GameAssets.GameEvents.Base;

namespace EventScripts.GameAssets.GameEvents;

[Engine.AssetMenu("GameAssets/GameEvents/Vector3Event", "NewVector3Event")]
public class Vector3Event : GameEvent
{
    // Listeners are wiring of one run, never data: every load starts with none.
    private readonly EventListeners<Action<Vector3>> gameEvent = new();

    protected override void ForgetListeners() => gameEvent.Clear();

    public void AddListener(Action<Vector3> action) => gameEvent.Add(action);

    public void RemoveListener(Action<Vector3> action) => gameEvent.Remove(action);

    /// <summary>Calls the listeners in registration order; a failing listener stops the rest and reaches the caller.</summary>
    public void Raise(Vector3 value)
    {
        foreach (var listener in gameEvent.Snapshot()) listener(value);
    }
}
