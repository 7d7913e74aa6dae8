using Engine;

namespace Engine.Tests.Physics;

/// <summary>Writes every trigger callback its object hears into one journal shared by a whole scene, so the order across objects shows.</summary>
internal sealed class ContactJournal : GameBehaviour
{
    public List<string> Journal;

    protected internal override void OnTriggerEnter(Collider other) => Journal.Add($"{Name} enter {other.Name}");
    protected internal override void OnTriggerStay(Collider other) => Journal.Add($"{Name} stay {other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{Name} exit {other.Name}");
}
