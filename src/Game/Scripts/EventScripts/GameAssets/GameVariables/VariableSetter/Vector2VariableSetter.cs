using EventScripts.GameAssets.GameEvents;
using EventScripts.GameAssets.GameVariables.Variables;

namespace EventScripts.GameAssets.GameVariables.VariableSetter;

/// <summary>A vector2 variable and the event whose raised values it follows.</summary>
[Serializable]
public struct Vector2VariableSetter
{
    public Vector2Variable vector2Variable;
    public Vector2Event vector2Event;
}
