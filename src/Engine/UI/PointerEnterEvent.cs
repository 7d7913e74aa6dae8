namespace Engine.UI;

/// <summary>The pointer came over the element or one of its descendants.</summary>
public sealed class PointerEnterEvent : PointerEvent
{
}
