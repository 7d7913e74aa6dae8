namespace Engine;

public sealed partial class World
{
    private InputState _input;
    private PointerRouter _pointer;

    /// <summary>The keyboard and mouse; made on first use, and sampled at the start of every frame from then on.</summary>
    public InputState Input => _input ??= CreateInput();

    private InputState CreateInput()
    {
        // The pointer is routed right after each sample, so it needs nothing until there is input to read.
        _pointer = new PointerRouter(this);
        return new InputState();
    }

    /// <summary>Mouse-down on the enabled components of <paramref name="target"/>, in their order on it.</summary>
    internal void RaiseMouseDown(GameObject target)
    {
        if (target == null || !target.ActiveInHierarchy) return;
        var components = target.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is GameBehaviour b && b.IsEnabledState && !b.destroyed)
                Call(b, static x => x.OnMouseDown());
    }
}
