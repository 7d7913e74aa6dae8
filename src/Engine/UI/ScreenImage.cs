using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A picture of the sprite UI layer on the screen itself, over the whole UI: centred on its transform's
/// x and y in window pixels, <see cref="Size"/> pixels big times the transform's scale (a pointer, say).
/// </summary>
public sealed class ScreenImage : Behaviour
{
    public Sprite Sprite;
    public Color Color = Color.White;
    public Vector2 Size = new(32f, 32f);

    public bool IsVisible => !destroyed && Enabled && GameObject.ActiveInHierarchy && !GameObject.IsTemplate;

    internal override void OnAddedToWorld(World world) => world.Ui.ScreenImages.Add(this);
    internal override void OnRemovedFromWorld(World world) => world.Ui.ScreenImages.Remove(this);
}
