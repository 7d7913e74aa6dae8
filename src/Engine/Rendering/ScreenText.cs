using System.Numerics;

namespace Engine;

/// <summary>
/// Text drawn over the picture, centred on a point given as a fraction of the window (0, 0 top-left,
/// 1, 1 bottom-right). <see cref="FontSize"/> is in pixels of a 720-pixel-high window and scales with its height.
/// </summary>
public sealed class ScreenText : Behaviour
{
    public string Text = string.Empty;
    public Vector2 Anchor = new(0.5f, 0.5f);
    public float FontSize = 32f;
    public Color Color = Color.White;

    internal object backendState; // the desktop's encoded copy of Text, so drawing allocates nothing

    /// <summary>The font size in pixels for a window <paramref name="windowHeight"/> pixels high.</summary>
    public float PixelSizeFor(int windowHeight) => FontSize * windowHeight / RenderRegistry.DefaultHeight;

    internal override void OnAddedToWorld(World world) => world.Rendering.Add(this);
    internal override void OnRemovedFromWorld(World world) => world.Rendering.Remove(this);
}
