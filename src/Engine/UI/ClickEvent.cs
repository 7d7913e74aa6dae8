namespace Engine.UI;

/// <summary>The left button went down and came up again over the same element; it bubbles up to the root.</summary>
public sealed class ClickEvent : PointerEvent
{
    internal override bool Bubbles => true;
}
