using Engine;

namespace Engine.Tests.Physics;

/// <summary>The engine's exit, replacing the base car's.</summary>
internal sealed class EngineCarLog : BaseCarLog
{
    protected internal override void OnTriggerExit(Collider other) => Entries.Add("engine exit");
}
