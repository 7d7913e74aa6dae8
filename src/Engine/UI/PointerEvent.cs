using System.Numerics;

namespace Engine.UI;

/// <summary>An event of the mouse over the UI, with the pointer's place in panel space.</summary>
public abstract class PointerEvent : UIEvent
{
    // Lower-case as the UI scripts spell them.
#pragma warning disable IDE1006
    public Vector2 position { get; internal set; }
    public MouseButton button { get; internal set; }
#pragma warning restore IDE1006
}
