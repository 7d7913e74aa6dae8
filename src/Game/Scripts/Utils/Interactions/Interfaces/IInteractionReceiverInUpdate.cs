using Engine;

namespace Interfaces;

/// <summary>Answers every physics step an interactor's trigger keeps touching this object.</summary>
public interface IInteractionReceiverInUpdate
{
    void InteractInUpdate(Collider collider);
}
