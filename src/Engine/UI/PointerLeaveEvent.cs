namespace Engine.UI;

/// <summary>The pointer is no longer over the element nor any of its descendants.</summary>
public sealed class PointerLeaveEvent : PointerEvent
{
}
