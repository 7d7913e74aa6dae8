/*
 * Puts out one draw command for its picture, in the element's tint faded by opacity. A new image
 * asks for a new layout because its size feeds MeasureContent, while a new tint only asks for a
 * repaint.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A picture stretched over the element's content box; an auto-sized one takes the picture's size.</summary>
[MarkupElement("Image")]
public class ImageElement : UIElement
{
    private Background _image;
    private Color _tint = Color.White;

    public Background Image
    {
        get => _image;
        set
        {
            if (_image == value) return;
            _image = value;
            MarkLayoutChanged();
        }
    }

    public Color Tint
    {
        get => _tint;
        set
        {
            if (_tint == value) return;
            _tint = value;
            MarkRepaint();
        }
    }

    protected internal override Vector2 MeasureContent(ITextMeasurer measurer, float availableWidth)
    {
        var texture = _image.DrawnTexture;
        // Without a texture the content measures 0 x 0; the available width plays no part.
        return texture == null ? Vector2.Zero : new Vector2(texture.Width, texture.Height);
    }

    internal override void DrawContent(UIDrawList list, in DrawTransform transform, float opacity)
    {
        if (_image.IsNone) return;
        // A sprite's own tint multiplies the element's; with no texture the command becomes a fill
        // in that colour.
        var color = _image.Sprite != null ? _tint * _image.Sprite.Tint : _tint;
        color = color with { A = color.A * opacity };
        var texture = _image.DrawnTexture;
        var rect = transform.Apply(Layout);
        list.Add(new UIDrawCommand(texture != null ? UIDrawKind.Texture : UIDrawKind.Fill, rect, color, texture, null, 0f));
    }
}
