using System.Numerics;
using Engine.UI;
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the panel's draw list over the 3D picture, back to front. Everything goes through Raylib's
/// 2D batch, which only breaks where the texture changes: plain fills share the shapes texture, all
/// text shares the font's, so a HUD of bars and numbers is a handful of draw calls. The list is the
/// panel's own, rebuilt only when the UI changes; drawing it allocates nothing.
/// </summary>
internal sealed unsafe class UiPass : IDisposable
{
    private readonly DesktopRenderer _owner;
    private UiFont _font;

    public UiPass(DesktopRenderer owner) => _owner = owner;

    public int LastCommands { get; private set; }

    public UiFont Font => _font ??= new UiFont();

    public void Draw(UIPanel panel)
    {
        LastCommands = 0;
        if (panel == null) return;
        if (!ReferenceEquals(panel.TextMeasurer, Font))
        {
            panel.TextMeasurer = Font;
            panel.LayoutNow(); // sizes in the real face before the first frame is shown
        }
        var list = panel.DrawList;
        var font = Font.Font;
        var shapes = RL.Raylib.GetShapesTexture();
        var shapesRect = RL.Raylib.GetShapesTextureRectangle();
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            var color = DesktopRenderer.ToRaylib(c.Color);
            var r = c.Rect;
            switch (c.Kind)
            {
                case UIDrawKind.Fill:
                    RL.Raylib.DrawTexturePro(shapes, shapesRect, new RL.Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, color);
                    break;
                case UIDrawKind.Texture:
                {
                    var texture = _owner.GetGpuTexture(c.Texture);
                    if (texture.Id == 0) break;
                    RL.Raylib.DrawTexturePro(texture, UpsideDown(texture), new RL.Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, color);
                    break;
                }
                case UIDrawKind.Text:
                    fixed (byte* utf8 = c.Run.Utf8)
                        RL.Raylib.DrawTextEx(font, (sbyte*)utf8, new Vector2(MathF.Round(r.X), MathF.Round(r.Y)), c.FontSize, UiFont.SpacingFor(c.FontSize), color);
                    break;
            }
            LastCommands++;
        }
        DrawScreenImages(panel.ScreenImages, shapes, shapesRect);
    }

    private void DrawScreenImages(List<ScreenImage> images, RL.Texture2D shapes, RL.Rectangle shapesRect)
    {
        for (int i = 0; i < images.Count; i++)
        {
            var image = images[i];
            if (!image.IsVisible) continue;
            var t = image.Transform;
            var scale = t.LocalScale;
            float w = image.Size.X * scale.X, h = image.Size.Y * scale.Y;
            var p = t.Position;
            var dest = new RL.Rectangle(p.X - w * image.Pivot.X, p.Y - h * image.Pivot.Y, w, h);
            var sprite = image.Sprite;
            var color = DesktopRenderer.ToRaylib(sprite != null ? image.Color * sprite.Tint : image.Color);
            var texture = sprite?.Texture != null ? _owner.GetGpuTexture(sprite.Texture) : default;
            if (texture.Id != 0) RL.Raylib.DrawTexturePro(texture, UpsideDown(texture), dest, Vector2.Zero, 0f, color);
            else RL.Raylib.DrawTexturePro(shapes, shapesRect, dest, Vector2.Zero, 0f, color);
            LastCommands++;
        }
    }

    /// <summary>
    /// Our textures keep their bottom row first, as GL does (a camera's picture lands that way too),
    /// while the 2D batch reads the top row first: every picture is read from the bottom up.
    /// </summary>
    private static RL.Rectangle UpsideDown(RL.Texture2D texture) => new(0, 0, texture.Width, -texture.Height);

    public void Dispose() => _font?.Dispose();
}
