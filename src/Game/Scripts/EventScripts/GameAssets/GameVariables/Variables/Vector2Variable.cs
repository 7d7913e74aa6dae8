/*
 * Keeps one shared 2D vector in memory, seeded by OnEnabled when useInitialValue is set and then
 * replaced or scaled in place. The scaling overloads convert their argument to float and end in
 * the float version, so the arithmetic sits in one place.
 */
using System.Numerics;
using Engine;
using EventScripts.GameAssets.GameVariables.References;
using EventScripts.GameAssets.GameVariables.Variables.Base;

namespace EventScripts.GameAssets.GameVariables.Variables;

[AssetMenu("GameAssets/GameVariables/Vector2Variable", "NewVector2Variable")]
public class Vector2Variable : GameVariable
{
    [Serialized]
    [Tooltip("Oyun her başladığında değer kaçta kalmış olursa olsun variableın başlayacağı değerdir. Bir nevi resetable variable yapılmaktadır. Sadece oyun başında setlenir.")]
    private Vector2 initialValue;

    // The live value lives only in memory, so every load of the asset starts it afresh.
    private Vector2 savedValue;

    public Vector2 Value => savedValue;

    protected override void OnEnabled()
    {
        if (useInitialValue) savedValue = initialValue;
    }

    public void SetValue(Vector2 amount) => savedValue = amount;
    public void SetValue(Vector2Variable amount) => SetValue(amount.Value);

    /// <summary>
    /// Both components take the same factor, so (2, -3) scaled by 2 becomes (4, -6), and a second
    /// call multiplies that result again.
    /// </summary>
    public void Scale(float multiplier) => savedValue *= multiplier;
    /// <summary>
    /// The cast selects the float overload; without it this method would call itself endlessly.
    /// </summary>
    public void Scale(int multiplier) => Scale((float)multiplier);
    public void Scale(FloatVariable multiplier) => Scale(multiplier.Value);
    public void Scale(FloatReference multiplier) => Scale(multiplier.Value);
    public void Scale(IntVariable multiplier) => Scale((float)multiplier.Value);
    public void Scale(IntReference multiplier) => Scale((float)multiplier.Value);
}
