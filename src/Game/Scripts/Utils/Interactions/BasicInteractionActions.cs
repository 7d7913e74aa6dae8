using Engine;
using Interfaces;

namespace CommonComponents;

/// <summary>
/// Turns interactions into scene events: when an interactor carrying the chosen tag comes in or leaves,
/// the scene's wired methods run. Interactors with any other tag pass unnoticed.
/// </summary>
public class BasicInteractionActions : GameBehaviour, IInteractionReceiver
{
    [Serialized] private GameEvent onInteractionHappened;
    [Serialized] private GameEvent onInteractionEnded;
    [Serialized] private string interactionTag;

    public void Interact(bool isEntered, Collider receivedCollider)
    {
        if (!receivedCollider.GameObject.CompareTag(interactionTag)) return;

        if (isEntered) onInteractionHappened?.Invoke();
        else onInteractionEnded?.Invoke();
    }
}
