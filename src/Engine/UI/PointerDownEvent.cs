namespace Engine.UI;

/// <summary>The left button went down over the element; it bubbles up to the root.</summary>
public sealed class PointerDownEvent : PointerEvent
{
    internal override bool Bubbles => true;
}
