/*
 * Keeps one shared bool in memory: OnEnabled seeds it from the serialized initial value when
 * useInitialValue is set, after which the setters and the toggle overwrite it and Value reads it.
 */
using Engine;
using EventScripts.GameAssets.GameVariables.References;
using EventScripts.GameAssets.GameVariables.Variables.Base;

namespace EventScripts.GameAssets.GameVariables.Variables;

[AssetMenu("GameAssets/GameVariables/BoolVariable", "NewBoolVariable")]
public class BoolVariable : GameVariable
{
    [Serialized]
    [Tooltip("Oyun her başladığında değer kaçta kalmış olursa olsun variableın başlayacağı değerdir. Bir nevi resetable variable yapılmaktadır. Sadece oyun başında setlenir.")]
    private bool initialValue;

    // The live value lives only in memory, so every load of the asset starts it afresh.
    private bool savedValue;

    public bool Value => savedValue;

    protected override void OnEnabled()
    {
        // With useInitialValue off nothing is assigned, so a new instance reads false whatever
        // initialValue holds.
        if (useInitialValue) savedValue = initialValue;
    }

    public void SetValue(bool amount) => savedValue = amount;
    public void SetValue(BoolVariable amount) => savedValue = amount.Value;
    /// <summary>
    /// Copies the reference's current result once; later changes to its variable do not carry over.
    /// </summary>
    public void SetValue(BoolReference amount) => savedValue = amount.Value;

    public void ToggleValue() => savedValue = !savedValue;
}
