using Engine;

namespace UI;

// The name and sprite under which a weapon or a piece of ammunition is shown.
public abstract class ObjectUIIdentifierSO : DataAsset
{
}
