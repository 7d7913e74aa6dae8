using Engine;
using Interfaces;

namespace CommonComponents;

/// <summary>
/// A trigger that tells the receivers on whatever it touches, and on that object's active children,
/// that it came in, is still there, or left. Receivers get this interactor's own collider, so they can
/// decide by its tag whether the touch concerns them.
/// </summary>
public class BasicInterractor : GameBehaviour
{
    private Collider _collider;

    // Reused on every callback: the stay callback runs each physics step for as long as a touch lasts.
    private readonly List<IInteractionReceiver> _receivers = new();
    private readonly List<IInteractionReceiverInUpdate> _updateReceivers = new();

    protected override void OnCreate()
    {
        _collider = GetComponent<Collider>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Collect(other.GameObject, _receivers);
        foreach (var receiver in _receivers) receiver.Interact(true, _collider);
        _receivers.Clear();
    }

    protected override void OnTriggerStay(Collider other)
    {
        Collect(other.GameObject, _updateReceivers);
        foreach (var receiver in _updateReceivers) receiver.InteractInUpdate(_collider);
        _updateReceivers.Clear();
    }

    protected override void OnTriggerExit(Collider other)
    {
        Collect(other.GameObject, _receivers);
        foreach (var receiver in _receivers)
        {
            receiver.Interact(false, _collider);
            // Whatever the touch started on this interactor ends with it.
            StopAllRoutines();
        }
        _receivers.Clear();
    }

    /// <summary>The receivers on an object and its active children, depth first, the object itself first.</summary>
    private static void Collect<T>(GameObject target, List<T> into) where T : class
    {
        into.Clear();
        if (target == null || !target.ActiveInHierarchy) return;
        CollectFrom(target, into);
    }

    private static void CollectFrom<T>(GameObject target, List<T> into) where T : class
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] != null && components[i] is T receiver) into.Add(receiver);

        var children = target.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) CollectFrom(children[i].GameObject, into);
    }
}
