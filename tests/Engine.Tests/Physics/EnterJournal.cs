using Engine;

namespace Engine.Tests.Physics;

/// <summary>Writes every enter its object hears into one journal shared by a whole scene, so the order across objects shows.</summary>
internal sealed class EnterJournal : GameBehaviour
{
    public List<string> Journal;

    protected internal override void OnTriggerEnter(Collider other) => Journal.Add($"{Name}>{other.Name}");
}
