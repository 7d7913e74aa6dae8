using EventScripts.GameAssets.GameVariables.Variables;

namespace EventScripts.GameAssets.GameVariables.References;

/// <summary>A field that is either a constant typed in by the designer or a shared IntVariable.</summary>
[Serializable]
public class IntReference
{
    public bool UseConstant = true;
    public int ConstantValue;
    public IntVariable Variable;

    public IntReference() { }

    public IntReference(int value)
    {
        UseConstant = true;
        ConstantValue = value;
    }

    // With the constant switched off and no variable named there is nothing to read: the field then
    // reads as the zero value rather than failing the component that reads it.
    public int Value => UseConstant ? ConstantValue : Variable != null ? Variable.Value : default;

    public static implicit operator int(IntReference reference) => reference.Value;
}
