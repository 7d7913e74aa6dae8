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

    // The listeners this setter registered, pair by pair, so that disabling removes exactly those and
    // leaves any other registration of the same events alone.
    private Action<int>[] _intListeners;
    private Action<float>[] _floatListeners;
    private Action<bool>[] _boolListeners;
    private Action<Vector2>[] _vector2Listeners;
    private Action<Vector3>[] _vector3Listeners;

    protected override void OnEnabled()
    {
        _intListeners = Follow<IntVariableSetter, int>(intVariableSetters, p => p.intEvent, (p, l) => p.intEvent.AddListener(l),
            p => { var variable = p.intVariable; return value => { if (variable != null) variable.SetValue(value); }; });
        _floatListeners = Follow<FloatVariableSetter, float>(floatVariableSetters, p => p.floatEvent, (p, l) => p.floatEvent.AddListener(l),
            p => { var variable = p.floatVariable; return value => { if (variable != null) variable.SetValue(value); }; });
        _boolListeners = Follow<BoolVariableSetter, bool>(boolVariableSetters, p => p.boolEvent, (p, l) => p.boolEvent.AddListener(l),
            p => { var variable = p.boolVariable; return value => { if (variable != null) variable.SetValue(value); }; });
        _vector2Listeners = Follow<Vector2VariableSetter, Vector2>(vector2VariableSetters, p => p.vector2Event, (p, l) => p.vector2Event.AddListener(l),
            p => { var variable = p.vector2Variable; return value => { if (variable != null) variable.SetValue(value); }; });
        // The 3D variable's own setters take a flat value; the event carries all three components,
        // so the live value is written whole.
        _vector3Listeners = Follow<Vector3VariableSetter, Vector3>(vector3VariableSetters, p => p.vector3Event, (p, l) => p.vector3Event.AddListener(l),
            p => { var variable = p.vector3Variable; return value => { if (variable != null) variable.SetLiveValue(value); }; });
    }

    protected override void OnDisabled()
    {
        _intListeners = Unfollow(intVariableSetters, _intListeners, (p, l) => p.intEvent.RemoveListener(l));
        _floatListeners = Unfollow(floatVariableSetters, _floatListeners, (p, l) => p.floatEvent.RemoveListener(l));
        _boolListeners = Unfollow(boolVariableSetters, _boolListeners, (p, l) => p.boolEvent.RemoveListener(l));
        _vector2Listeners = Unfollow(vector2VariableSetters, _vector2Listeners, (p, l) => p.vector2Event.RemoveListener(l));
        _vector3Listeners = Unfollow(vector3VariableSetters, _vector3Listeners, (p, l) => p.vector3Event.RemoveListener(l));
    }

    /// <summary>Registers a listener on each pair's event, made by <paramref name="follower"/>; returns them pair by pair.</summary>
    private static Action<T>[] Follow<TPair, T>(TPair[] pairs, Func<TPair, GameEvent> eventOf, Action<TPair, Action<T>> addListener, Func<TPair, Action<T>> follower)
    {
        var listeners = new Action<T>[pairs?.Length ?? 0];
        for (var i = 0; i < listeners.Length; i++)
        {
            var pair = pairs[i];
            // A pair without an event has nothing to follow.
            if (eventOf(pair) == null) continue;
            listeners[i] = follower(pair);
            addListener(pair, listeners[i]);
        }
        return listeners;
    }

    /// <summary>Removes the listeners <see cref="Follow"/> registered; returns null, the "none registered" of the fields.</summary>
    private static Action<T>[] Unfollow<TPair, T>(TPair[] pairs, Action<T>[] listeners, Action<TPair, Action<T>> removeListener)
    {
        for (var i = 0; listeners != null && i < listeners.Length; i++)
            if (listeners[i] != null) removeListener(pairs[i], listeners[i]);
        return null;
    }
}
