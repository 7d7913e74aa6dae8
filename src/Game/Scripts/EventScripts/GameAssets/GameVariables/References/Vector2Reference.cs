using System.Numerics;
using EventScripts.GameAssets.GameVariables.Variables;

namespace EventScripts.GameAssets.GameVariables.References;

/// <summary>A field that is either a constant typed in by the designer or a shared Vector2Variable.</summary>
[Serializable]
public class Vector2Reference
{
    public bool UseConstant = true;
    public Vector2 ConstantValue;
    public Vector2Variable Variable;

    public Vector2Reference() { }

    public Vector2Reference(Vector2 value)
    {
        UseConstant = true;
        ConstantValue = value;
    }

    // With the constant switched off and no variable named there is nothing to read: the field then
    // reads as the zero value rather than failing the component that reads it.
    public Vector2 Value => UseConstant ? ConstantValue : Variable != null ? Variable.Value : default;

    public static implicit operator Vector2(Vector2Reference reference) => reference.Value;
}
