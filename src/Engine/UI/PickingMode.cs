namespace Engine.UI;

/// <summary>Ignore leaves the element itself out of pointer picking; its children are still picked.</summary>
public enum PickingMode
{
    Position,
    Ignore,
}
