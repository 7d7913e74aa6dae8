using Engine;
using EventScripts.GameAssets.Base;

namespace EventScripts.GameAssets.GameVariables.Variables.Base;

/// <summary>A data asset holding one shared value that components and other assets read and change.</summary>
public abstract class GameVariable : GameAsset
{
    [Serialized]
    [Tooltip("Oyunun her başlangıcında değeri reset etmeyi temsil eder. Eğer variable resetable ise true, değilse false olmalıdır.")]
    protected bool useInitialValue;
}
