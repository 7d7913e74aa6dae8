namespace Engine.UI;

/// <summary>
/// The base of the toolkit's events. <see cref="target"/> is the element the event is about (the one
/// picked, the one whose rectangle moved); <see cref="currentTarget"/> is the element whose callback runs now.
/// </summary>
public abstract class UIEvent
{
    // Lower-case as the UI scripts spell them.
#pragma warning disable IDE1006
    public UIElement target { get; internal set; }
    public UIElement currentTarget { get; internal set; }
#pragma warning restore IDE1006

    /// <summary>Pointer events travel up from their target to the root; the others stay on their target.</summary>
    internal virtual bool Bubbles => false;

    internal bool PropagationStopped { get; private set; }

    /// <summary>The parents of the current target do not hear of this event.</summary>
    public void StopPropagation() => PropagationStopped = true;
}
