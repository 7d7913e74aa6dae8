using Engine;
using EventScripts.GameAssets.GameVariables.References;
using EventScripts.GameAssets.GameVariables.Variables.Base;

namespace EventScripts.GameAssets.GameVariables.Variables;

[AssetMenu("GameAssets/GameVariables/IntVariable", "NewIntVariable")]
public class IntVariable : GameVariable
{
    [Serialized]
    [Tooltip("Oyun her başladığında değer kaçta kalmış olursa olsun variableın başlayacağı değerdir. Bir nevi resetable variable yapılmaktadır. Sadece oyun başında setlenir.")]
    private int initialValue;

    // The live value lives only in memory, so every load of the asset starts it afresh.
    private int savedValue;

    public int Value => savedValue;

    protected override void OnEnabled()
    {
        if (useInitialValue) savedValue = initialValue;
    }

    public void SetValue(int amount) => savedValue = amount;
    public void SetValue(IntVariable amount) => savedValue = amount.Value;
    public void SetValue(IntReference amount) => savedValue = amount.Value;

    // Integer arithmetic wraps on overflow, whatever the project's checked setting.
    public void Increase(int amount) => savedValue = unchecked(savedValue + amount);
    public void Increase(IntVariable amount) => Increase(amount.Value);
    public void Increase(IntReference amount) => Increase(amount.Value);

    public void Decrease(int amount) => savedValue = unchecked(savedValue - amount);
    public void Decrease(IntVariable amount) => Decrease(amount.Value);
    public void Decrease(IntReference amount) => Decrease(amount.Value);

    public void Multiply(int multiplier) => savedValue = unchecked(savedValue * multiplier);
    public void Multiply(IntVariable multiplier) => Multiply(multiplier.Value);
    public void Multiply(IntReference multiplier) => Multiply(multiplier.Value);

    public void Devide(int divider) => savedValue = Divided(savedValue, divider);
    public void Devide(IntVariable divider) => Devide(divider.Value);
    public void Devide(IntReference divider) => Devide(divider.Value);

    /// <summary>
    /// The quotient truncated toward zero (zero for a zero divider), passed through a 32-bit float and
    /// rounded back half-to-even, so quotients beyond 2^24 land on the nearest value a float holds.
    /// </summary>
    internal static int Divided(int value, int divider)
    {
        if (divider == 0) return 0;
        // The one quotient that does not fit wraps like the other operations instead of throwing.
        var quotient = divider == -1 ? unchecked(-value) : value / divider;
        var rounded = Math.Round((double)(float)quotient, MidpointRounding.ToEven);
        // Near int.MaxValue the nearest float is 2^31, one past the range: stay at the top of the range.
        return rounded >= int.MaxValue ? int.MaxValue : (int)rounded;
    }
}
