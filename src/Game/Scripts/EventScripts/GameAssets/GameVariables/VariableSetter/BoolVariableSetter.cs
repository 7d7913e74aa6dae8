using EventScripts.GameAssets.GameEvents;
using EventScripts.GameAssets.GameVariables.Variables;

namespace EventScripts.GameAssets.GameVariables.VariableSetter;

/// <summary>A bool variable and the event whose raised values it follows.</summary>
[Serializable]
public struct BoolVariableSetter
{
    public BoolVariable boolVariable;
    public BoolEvent boolEvent;
}
