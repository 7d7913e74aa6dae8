using Engine;

namespace Engine.Tests.Physics;

/// <summary>Counts the trigger callbacks its object hears, without allocating.</summary>
internal sealed class ContactCounter : GameBehaviour
{
    public int Enters, Stays, Exits;

    protected internal override void OnTriggerEnter(Collider other) => Enters++;
    protected internal override void OnTriggerStay(Collider other) => Stays++;
    protected internal override void OnTriggerExit(Collider other) => Exits++;
}
