namespace Engine.UI;

/// <summary>An element's laid-out rectangle moved or resized; also its first layout, and its drop to 0 x 0 under display None.</summary>
public sealed class GeometryChangedEvent : UIEvent
{
    // Lower-case as the UI scripts spell them.
#pragma warning disable IDE1006
    public Rect oldRect { get; internal set; }
    public Rect newRect { get; internal set; }
#pragma warning restore IDE1006
}
