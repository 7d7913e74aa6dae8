using System.Numerics;
using Engine;
using EventScripts.GameAssets.Base;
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
        _intListeners = new Action<int>[intVariableSetters?.Length ?? 0];
        for (var i = 0; i < _intListeners.Length; i++)
        {
            var pair = intVariableSetters[i];
            // A pair without an event has nothing to follow.
            if (pair.intEvent == null) continue;
            var variable = pair.intVariable;
            _intListeners[i] = value => { if (variable != null) variable.SetValue(value); };
            pair.intEvent.AddListener(_intListeners[i]);
        }
        _floatListeners = new Action<float>[floatVariableSetters?.Length ?? 0];
        for (var i = 0; i < _floatListeners.Length; i++)
        {
            var pair = floatVariableSetters[i];
            if (pair.floatEvent == null) continue;
            var variable = pair.floatVariable;
            _floatListeners[i] = value => { if (variable != null) variable.SetValue(value); };
            pair.floatEvent.AddListener(_floatListeners[i]);
        }
        _boolListeners = new Action<bool>[boolVariableSetters?.Length ?? 0];
        for (var i = 0; i < _boolListeners.Length; i++)
        {
            var pair = boolVariableSetters[i];
            if (pair.boolEvent == null) continue;
            var variable = pair.boolVariable;
            _boolListeners[i] = value => { if (variable != null) variable.SetValue(value); };
            pair.boolEvent.AddListener(_boolListeners[i]);
        }
        _vector2Listeners = new Action<Vector2>[vector2VariableSetters?.Length ?? 0];
        for (var i = 0; i < _vector2Listeners.Length; i++)
        {
            var pair = vector2VariableSetters[i];
            if (pair.vector2Event == null) continue;
            var variable = pair.vector2Variable;
            _vector2Listeners[i] = value => { if (variable != null) variable.SetValue(value); };
            pair.vector2Event.AddListener(_vector2Listeners[i]);
        }
        // The 3D variable's own setters take a flat value; the event carries all three components,
        // so the live value is written whole.
        _vector3Listeners = new Action<Vector3>[vector3VariableSetters?.Length ?? 0];
        for (var i = 0; i < _vector3Listeners.Length; i++)
        {
            var pair = vector3VariableSetters[i];
            if (pair.vector3Event == null) continue;
            var variable = pair.vector3Variable;
            _vector3Listeners[i] = value => { if (variable != null) variable.SetLiveValue(value); };
            pair.vector3Event.AddListener(_vector3Listeners[i]);
        }
    }

    protected override void OnDisabled()
    {
        for (var i = 0; _intListeners != null && i < _intListeners.Length; i++)
            if (_intListeners[i] != null) intVariableSetters[i].intEvent.RemoveListener(_intListeners[i]);
        _intListeners = null;
        for (var i = 0; _floatListeners != null && i < _floatListeners.Length; i++)
            if (_floatListeners[i] != null) floatVariableSetters[i].floatEvent.RemoveListener(_floatListeners[i]);
        _floatListeners = null;
        for (var i = 0; _boolListeners != null && i < _boolListeners.Length; i++)
            if (_boolListeners[i] != null) boolVariableSetters[i].boolEvent.RemoveListener(_boolListeners[i]);
        _boolListeners = null;
        for (var i = 0; _vector2Listeners != null && i < _vector2Listeners.Length; i++)
            if (_vector2Listeners[i] != null) vector2VariableSetters[i].vector2Event.RemoveListener(_vector2Listeners[i]);
        _vector2Listeners = null;
        for (var i = 0; _vector3Listeners != null && i < _vector3Listeners.Length; i++)
            if (_vector3Listeners[i] != null) vector3VariableSetters[i].vector3Event.RemoveListener(_vector3Listeners[i]);
        _vector3Listeners = null;
    }
}
