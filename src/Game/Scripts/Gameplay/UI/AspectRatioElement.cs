/*
 * Attach and geometry events and both ratio setters all lead to UpdateAspect, which compares the
 * resolved size with the wanted ratio. Its only output is the four paddings, and each branch that
 * pads one axis zeroes the other, so no stale padding survives a change of shape. A ratio part
 * below 1 is logged and clears the padding.
 */
using Engine;
using Engine.UI;

/// <summary>
/// Pads its content to a fixed aspect ratio (16 : 9 unless markup's "width" and "height" say otherwise):
/// too wide, it pads left and right; too tall, top and bottom. It re-pads whenever its size changes.
/// </summary>
[MarkupElement]
public class AspectRatioElement : UIElement
{
    /// <summary>
    /// Compared with a difference of two ratios, not with pixels.
    /// </summary>
    private const float Tolerance = 0.01f;

    private int _ratioWidth = 16;
    private int _ratioHeight = 9;

    public AspectRatioElement()
    {
        RegisterCallback<GeometryChangedEvent>(UpdateAspectAfterEvent);
        RegisterCallback<AttachToPanelEvent>(UpdateAspectAfterEvent);
    }

    [MarkupAttribute("width")]
    public int RatioWidth
    {
        get => _ratioWidth;
        set
        {
            _ratioWidth = value;
            UpdateAspect();
        }
    }

    [MarkupAttribute("height")]
    public int RatioHeight
    {
        get => _ratioHeight;
        set
        {
            _ratioHeight = value;
            UpdateAspect();
        }
    }

    private static void UpdateAspectAfterEvent(UIEvent evt)
    {
        if (evt.target is AspectRatioElement element) element.UpdateAspect();
    }

    public void UpdateAspect()
    {
        float w = ResolvedWidth, h = ResolvedHeight;
        if (RatioWidth < 1 || RatioHeight < 1)
        {
            ClearPadding();
            Log.Error(string.Format("[AspectRatio] Invalid width:{0} or height:{1}", RatioWidth, RatioHeight));
            return;
        }
        // Without a resolved size there is nothing to compare, so the paddings stay as they are.
        if (float.IsNaN(w) || float.IsNaN(h)) return;
        float r = (float)RatioWidth / RatioHeight;
        float d = w / h - r;
        if (d > Tolerance)
        {
            // At 16 : 9, a 2000 by 900 element needs 1600 of width, so each side gets 200.
            float side = (w - r * h) / 2f;
            style.PaddingLeft = side;
            style.PaddingRight = side;
            style.PaddingTop = 0f;
            style.PaddingBottom = 0f;
        }
        else if (d < -Tolerance)
        {
            // At 16 : 9, 1600 by 1000 needs 900 of height, so top and bottom get 50 each.
            float side = (h - w / r) / 2f;
            style.PaddingLeft = 0f;
            style.PaddingRight = 0f;
            style.PaddingTop = side;
            style.PaddingBottom = side;
        }
        else
        {
            ClearPadding();
        }
    }

    public void ClearPadding()
    {
        style.PaddingLeft = 0f;
        style.PaddingRight = 0f;
        style.PaddingBottom = 0f;
        style.PaddingTop = 0f;
    }
}
