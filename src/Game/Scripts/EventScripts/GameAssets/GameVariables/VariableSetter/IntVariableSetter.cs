using EventScripts.GameAssets.GameEvents;
using EventScripts.GameAssets.GameVariables.Variables;

namespace EventScripts.GameAssets.GameVariables.VariableSetter;

/// <summary>A int variable and the event whose raised values it follows.</summary>
[Serializable]
public struct IntVariableSetter
{
    public IntVariable intVariable;
    public IntEvent intEvent;
}
