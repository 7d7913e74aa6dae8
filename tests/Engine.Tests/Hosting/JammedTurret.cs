namespace Engine.Tests.Hosting;

/// <summary>A component whose per-frame callback fails, the way a faulty game script would.</summary>
public sealed class JammedTurret : GameBehaviour
{
    public const string Complaint = "the turret jammed on its third shot";

    protected internal override void OnUpdate() => throw new InvalidOperationException(Complaint);
}
