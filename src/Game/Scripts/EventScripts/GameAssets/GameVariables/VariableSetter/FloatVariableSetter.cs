using EventScripts.GameAssets.GameEvents;
using EventScripts.GameAssets.GameVariables.Variables;

namespace EventScripts.GameAssets.GameVariables.VariableSetter;

/// <summary>A float variable and the event whose raised values it follows.</summary>
[Serializable]
public struct FloatVariableSetter
{
    public FloatVariable floatVariable;
    public FloatEvent floatEvent;
}
