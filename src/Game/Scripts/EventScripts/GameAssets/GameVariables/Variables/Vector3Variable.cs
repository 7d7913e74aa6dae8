using System.Numerics;
using Engine;
using EventScripts.GameAssets.GameVariables.References;
using EventScripts.GameAssets.GameVariables.Variables.Base;

namespace EventScripts.GameAssets.GameVariables.Variables;

[AssetMenu("GameAssets/GameVariables/Vector3Variable", "NewVector3Variable")]
public class Vector3Variable : GameVariable
{
    [Serialized]
    [Tooltip("Oyun her başladığında değer kaçta kalmış olursa olsun variableın başlayacağı değerdir. Bir nevi resetable variable yapılmaktadır. Sadece oyun başında setlenir.")]
    private Vector3 initialValue;

    // The live value lives only in memory, so every load of the asset starts it afresh.
    private Vector3 savedValue;

    public Vector3 Value => savedValue;

    protected override void OnEnabled()
    {
        if (useInitialValue) savedValue = initialValue;
    }

    // Set from a flat value: the depth component is cleared.
    public void SetValue(Vector2 amount) => savedValue = new Vector3(amount.X, amount.Y, 0f);
    public void SetValue(Vector2Variable amount) => SetValue(amount.Value);

    // Setters fed by 3D events write all three components, which the flat setters cannot.
    internal void SetLiveValue(Vector3 value) => savedValue = value;

    public void Scale(float multiplier) => savedValue *= multiplier;
    public void Scale(int multiplier) => Scale((float)multiplier);
    public void Scale(FloatVariable multiplier) => Scale(multiplier.Value);
    public void Scale(FloatReference multiplier) => Scale(multiplier.Value);
    public void Scale(IntVariable multiplier) => Scale((float)multiplier.Value);
    public void Scale(IntReference multiplier) => Scale((float)multiplier.Value);
}
