using EventScripts.GameAssets.GameVariables.Variables;

namespace EventScripts.GameAssets.GameVariables.References;

/// <summary>A field that is either a constant typed in by the designer or a shared FloatVariable.</summary>
[Serializable]
public class FloatReference
{
    public bool UseConstant = true;
    public float ConstantValue;
    public FloatVariable Variable;

    public FloatReference() { }

    public FloatReference(float value)
    {
        UseConstant = true;
        ConstantValue = value;
    }

    // With the constant switched off and no variable named there is nothing to read: the field then
    // reads as the zero value rather than failing the component that reads it.
    public float Value => UseConstant ? ConstantValue : Variable != null ? Variable.Value : default;

    public static implicit operator float(FloatReference reference) => reference.Value;
}
