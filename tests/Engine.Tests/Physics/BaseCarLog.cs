using Engine;

namespace Engine.Tests.Physics;

/// <summary>A car's own reaction to a contact ending, written over the one its base class has.</summary>
internal class BaseCarLog : GameBehaviour
{
    public readonly List<string> Entries = new();

    protected internal override void OnTriggerEnter(Collider other) => Entries.Add("enter");

    protected internal override void OnTriggerExit(Collider other) => Entries.Add("base exit");
}
