namespace Engine.UI;

/// <summary>The element left the panel's tree (removed, or its document went with its scene).</summary>
public sealed class DetachFromPanelEvent : UIEvent
{
}
