namespace Engine.UI;

/// <summary>The element joined a tree that a panel shows: raised for it and for each of its descendants.</summary>
public sealed class AttachToPanelEvent : UIEvent
{
}
