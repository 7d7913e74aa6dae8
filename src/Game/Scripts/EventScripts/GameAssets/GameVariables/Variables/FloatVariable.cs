/*
 * Keeps one shared float in memory that other code reads through Value and changes in place.
 * OnEnabled seeds it from the serialized initial value when useInitialValue is set; each later
 * operation builds on the result of the one before. Overloads taking a variable or a reference
 * read its value once, at the call, and throw on null.
 */
using Engine;
using EventScripts.GameAssets.GameVariables.References;
using EventScripts.GameAssets.GameVariables.Variables.Base;

namespace EventScripts.GameAssets.GameVariables.Variables;

[AssetMenu("GameAssets/GameVariables/FloatVariable", "NewFloatVariable")]
public class FloatVariable : GameVariable
{
    [Serialized]
    [Tooltip("Oyun her başladığında değer kaçta kalmış olursa olsun variableın başlayacağı değerdir. Bir nevi resetable variable yapılmaktadır. Sadece oyun başında setlenir.")]
    private float initialValue;

    // The live value lives only in memory, so every load of the asset starts it afresh.
    private float savedValue;

    public float Value => savedValue;

    protected override void OnEnabled()
    {
        if (useInitialValue) savedValue = initialValue;
    }

    public void SetValue(float amount) => savedValue = amount;
    public void SetValue(FloatVariable amount) => savedValue = amount.Value;
    public void SetValue(FloatReference amount) => savedValue = amount.Value;

    public void Increase(float amount) => savedValue += amount;
    /// <summary>
    /// Passing this same variable doubles it, since its value is read before the sum is stored: 3
    /// becomes 6.
    /// </summary>
    public void Increase(FloatVariable amount) => savedValue += amount.Value;
    public void Increase(FloatReference amount) => savedValue += amount.Value;

    public void Decrease(float amount) => savedValue -= amount;
    public void Decrease(FloatVariable amount) => savedValue -= amount.Value;
    public void Decrease(FloatReference amount) => savedValue -= amount.Value;

    public void Multiply(float multiplier) => savedValue *= multiplier;
    public void Multiply(FloatVariable multiplier) => savedValue *= multiplier.Value;
    /// <summary>
    /// A reference with its constant off and no variable reads as 0, which turns a finite value
    /// into 0.
    /// </summary>
    public void Multiply(FloatReference multiplier) => savedValue *= multiplier.Value;

    // A plain float division: dividing by zero gives an infinity or not-a-number, as floats do.
    public void Devide(float divider) => savedValue /= divider;
    public void Devide(FloatVariable divider) => savedValue /= divider.Value;
    public void Devide(FloatReference divider) => savedValue /= divider.Value;
}
