using System.Numerics;
using Engine;
using Interfaces;

namespace Game.Tests.Interactions;

/// <summary>Writes down every interaction it hears, with the interactor's collider and the frame.</summary>
internal sealed class RecordingReceiver : GameBehaviour, IInteractionReceiver, IInteractionReceiverInUpdate
{
    public readonly List<(string kind, Collider from, int frame)> Heard = new();
    /// <summary>Shared by several receivers, to show the order they were called in.</summary>
    [NotSerialized] public List<string> Journal;

    public void Interact(bool isEntered, Collider receivedCollider) => Write(isEntered ? "enter" : "exit", receivedCollider);

    public void InteractInUpdate(Collider collider) => Write("stay", collider);

    private void Write(string kind, Collider from)
    {
        Heard.Add((kind, from, Time.FrameCount));
        Journal?.Add($"{Name} {kind} {Time.FrameCount}");
    }
}

/// <summary>
/// A kinematic trigger carrying an interactor, slid along +X through whatever stands at the origin,
/// the way a moving car sweeps past a pick-up.
/// </summary>
internal static class InteractionScene
{
    public const int Frames = 40;
    private const float Start = -5f;
    private const float PerFrame = 0.25f;

    /// <summary>Builds the scene, lets it create, and returns the host with the interactor's collider.</summary>
    public static (HeadlessHost host, BoxCollider interactor) Build(string interactorTag, Action buildTarget)
    {
        var host = new HeadlessHost(new World(seed: 1));
        BoxCollider collider = null;
        host.World.Scenes.Register(0, "Yard", _ =>
        {
            var go = new GameObject("Interactor") { Tag = interactorTag };
            go.Transform.Position = new Vector3(Start, 0f, 0f);
            collider = go.AddComponent<BoxCollider>();
            collider.IsTrigger = true;
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<CommonComponents.BasicInterractor>();
            buildTarget();
        });
        host.World.Boot(0);
        host.Step();
        return (host, collider);
    }

    /// <summary>A solid crate at the origin, the object the interactor passes through.</summary>
    public static GameObject Crate()
    {
        var crate = new GameObject("Crate");
        crate.AddComponent<BoxCollider>();
        return crate;
    }

    public static void SlideThrough(HeadlessHost host, Collider interactor)
    {
        for (int i = 0; i < Frames; i++)
        {
            interactor.Transform.Position += new Vector3(PerFrame, 0f, 0f);
            host.Step();
        }
    }
}
