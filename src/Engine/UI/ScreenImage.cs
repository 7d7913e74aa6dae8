using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A picture of the sprite UI layer on the screen itself, over the whole UI: <see cref="Size"/> pixels big
/// times the transform's scale, with its <see cref="Pivot"/> on its transform's x and y in window pixels
/// (a pointer, say, whose tip is its top-left corner).
/// </summary>
public sealed class ScreenImage : Behaviour
{
    public Sprite Sprite;
    public Color Color = Color.White;
    public Vector2 Size = new(32f, 32f);
    /// <summary>The point of the picture on its position, as a share of its size from the top-left; the centre by default.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    public bool IsVisible => !destroyed && Enabled && GameObject.ActiveInHierarchy && !GameObject.IsTemplate;

    internal override void OnAddedToWorld(World world) => world.Ui.ScreenImages.Add(this);
    internal override void OnRemovedFromWorld(World world) => world.Ui.ScreenImages.Remove(this);
}
