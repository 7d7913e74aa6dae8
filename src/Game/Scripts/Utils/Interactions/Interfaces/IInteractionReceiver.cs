using Engine;

namespace Interfaces;

/// <summary>Answers an interactor's trigger touching this object: once as it comes in, once as it leaves.</summary>
public interface IInteractionReceiver
{
    void Interact(bool isEntered, Collider receivedCollider);
}
