using Engine;

namespace UI;

/// <summary>The name and sprite under which a weapon or a piece of ammunition is shown.</summary>
public abstract class ObjectUIIdentifierSO : DataAsset
{
    [field: Serialized] public string ObjectName { get; private set; }
    [field: Serialized] public Sprite ObjectSprite { get; private set; }
}
