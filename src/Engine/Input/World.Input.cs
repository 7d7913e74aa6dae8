namespace Engine;

public sealed partial class World
{
    private InputState _input;

    /// <summary>The keyboard and mouse; made on first use, and sampled at every input stage from then on.</summary>
    public InputState Input => _input ??= CreateInput();

    private InputState CreateInput()
    {
        var input = new InputState(this);
        var router = new PointerRouter(this);
        AddStage(FrameStage.Input, router.Route); // after the sample the state just enrolled
        return input;
    }

    /// <summary>Mouse-down on the enabled components of <paramref name="target"/>, in their order on it.</summary>
    internal void RaiseMouseDown(GameObject target)
    {
        if (target == null || !target.ActiveInHierarchy) return;
        var components = target.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is GameBehaviour b && b.enabledCalled && !b.destroyed)
                Call(b, static x => x.OnMouseDown());
    }
}
