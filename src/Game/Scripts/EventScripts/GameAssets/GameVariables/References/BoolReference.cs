using EventScripts.GameAssets.GameVariables.Variables;

namespace EventScripts.GameAssets.GameVariables.References;

/// <summary>A field that is either a constant typed in by the designer or a shared BoolVariable.</summary>
[Serializable]
public class BoolReference
{
    public bool UseConstant = true;
    public bool ConstantValue;
    public BoolVariable Variable;

    public BoolReference() { }

    public BoolReference(bool value)
    {
        UseConstant = true;
        ConstantValue = value;
    }

    // With the constant switched off and no variable named there is nothing to read: the field then
    // reads as the zero value rather than failing the component that reads it.
    public bool Value => UseConstant ? ConstantValue : Variable != null ? Variable.Value : default;

    public static implicit operator bool(BoolReference reference) => reference.Value;
}
