using System.Numerics;
using EventScripts.GameAssets.GameVariables.Variables;

namespace EventScripts.GameAssets.GameVariables.References;

/// <summary>A field that is either a constant typed in by the designer or a shared Vector3Variable.</summary>
[Serializable]
public class Vector3Reference
{
    public bool UseConstant = true;
    public Vector3 ConstantValue;
    public Vector3Variable Variable;

    public Vector3Reference() { }

    public Vector3Reference(Vector3 value)
    {
        UseConstant = true;
        ConstantValue = value;
    }

    // With the constant switched off and no variable named there is nothing to read: the field then
    // reads as the zero value rather than failing the component that reads it.
    public Vector3 Value => UseConstant ? ConstantValue : Variable != null ? Variable.Value : default;

    public static implicit operator Vector3(Vector3Reference reference) => reference.Value;
}
