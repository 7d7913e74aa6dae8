using EventScripts.GameAssets.GameEvents;
using EventScripts.GameAssets.GameVariables.Variables;

namespace EventScripts.GameAssets.GameVariables.VariableSetter;

/// <summary>A vector3 variable and the event whose raised values it follows.</summary>
[Serializable]
public struct Vector3VariableSetter
{
    public Vector3Variable vector3Variable;
    public Vector3Event vector3Event;
}
