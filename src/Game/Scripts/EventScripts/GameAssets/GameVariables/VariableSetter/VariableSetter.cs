using System.Numerics;
using Engine;
using EventScripts.GameAssets.Base;
using GameEvent = EventScripts.GameAssets.GameEvents.Base.GameEvent;
using EventScripts.GameAssets.GameVariables.Variables;

namespace EventScripts.GameAssets.GameVariables.VariableSetter;

/// <summary>
/// Makes chosen variables follow chosen events while the asset is loaded, so designers can feed shared
/// values from whatever raises the events without any component in between.
/// </summary>
[AssetMenu("GameAssets/VariableSetter", "NewVariableSetter")]
public class VariableSetter : GameAsset
{
    [Serialized] private IntVariableSetter[] intVariableSetters = Array.Empty<IntVariableSetter>();
    [Serialized] private FloatVariableSetter[] floatVariableSetters = Array.Empty<FloatVariableSetter>();
    [Serialized] private BoolVariableSetter[] boolVariableSetters = Array.Empty<BoolVariableSetter>();
    [Serialized] private Vector2VariableSetter[] vector2VariableSetters = Array.Empty<Vector2VariableSetter>();
    [Serialized] private Vector3VariableSetter[] vector3VariableSetters = Array.Empty<Vector3VariableSetter>();

    // Each listener this setter registered, with the very event it went on, in registration order: the
    // arrays may have changed since, so disabling looks nothing up again and leaves other registrations alone.
    private readonly List<Action> _unregister = new();

    protected override void OnEnabled()
    {
        Follow<IntVariableSetter, int>(intVariableSetters, p => p.intEvent, (p, l) => { var e = p.intEvent; e.AddListener(l); return () => e.RemoveListener(l); },
            p => { var variable = p.intVariable; return value => { if (variable != null) variable.SetValue(value); }; });
        Follow<FloatVariableSetter, float>(floatVariableSetters, p => p.floatEvent, (p, l) => { var e = p.floatEvent; e.AddListener(l); return () => e.RemoveListener(l); },
            p => { var variable = p.floatVariable; return value => { if (variable != null) variable.SetValue(value); }; });
        Follow<BoolVariableSetter, bool>(boolVariableSetters, p => p.boolEvent, (p, l) => { var e = p.boolEvent; e.AddListener(l); return () => e.RemoveListener(l); },
            p => { var variable = p.boolVariable; return value => { if (variable != null) variable.SetValue(value); }; });
        Follow<Vector2VariableSetter, Vector2>(vector2VariableSetters, p => p.vector2Event, (p, l) => { var e = p.vector2Event; e.AddListener(l); return () => e.RemoveListener(l); },
            p => { var variable = p.vector2Variable; return value => { if (variable != null) variable.SetValue(value); }; });
        // The 3D variable's own setters take a flat value; the event carries all three components,
        // so the live value is written whole.
        Follow<Vector3VariableSetter, Vector3>(vector3VariableSetters, p => p.vector3Event, (p, l) => { var e = p.vector3Event; e.AddListener(l); return () => e.RemoveListener(l); },
            p => { var variable = p.vector3Variable; return value => { if (variable != null) variable.SetLiveValue(value); }; });
    }

    protected override void OnDisabled()
    {
        foreach (var unregister in _unregister) unregister();
        _unregister.Clear();
    }

    /// <summary>Registers a listener on each pair's event, made by <paramref name="follower"/>, and keeps how to remove it.</summary>
    private void Follow<TPair, T>(TPair[] pairs, Func<TPair, GameEvent> eventOf, Func<TPair, Action<T>, Action> addListener, Func<TPair, Action<T>> follower)
    {
        for (var i = 0; pairs != null && i < pairs.Length; i++)
        {
            var pair = pairs[i];
            // A pair without an event has nothing to follow.
            if (eventOf(pair) == null) continue;
            _unregister.Add(addListener(pair, follower(pair)));
        }
    }
}
