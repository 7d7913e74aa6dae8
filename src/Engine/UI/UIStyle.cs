/*
 * Holds the style values set directly on one element and tells that element when one of them
 * really changes. Getters read the shared StyleValues store; setters compare, write and then call
 * MarkStyleChanged on the owner, passing true where the layout must run again and false where only
 * styles and drawing are affected. UIPanel applies the store after the style sheets when it
 * computes styles, which is why these values win. Scripts and UITransitions write through the
 * setters, while UITemplate fills the store directly from markup.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// An element's inline style: it overrides every class rule. A property reads null until it is set, and
/// setting it to null hands it back to the classes. Changes mark the element for the next layout or drawing.
/// </summary>
public sealed class UIStyle
{
    /// <summary>
    /// Needed only to report changes; the values themselves live in Values.
    /// </summary>
    private readonly UIElement _owner;

    internal UIStyle(UIElement owner) => _owner = owner;

    /// <summary>
    /// Writing here directly skips both the equality check and the mark, as UITemplate does while
    /// it builds an element. Code that changes an element already on screen should go through the
    /// properties.
    /// </summary>
    internal StyleValues Values { get; } = new();

    /// <summary>The element leaves the layout when None; unset is not the same as Flex.</summary>
    public DisplayStyle? Display
    {
        // Reads the inline value alone: an element hidden by a class still gives null here, and
        // the value in force is in the element's Computed style.
        get => Values.Display;
        set
        {
            // Two nulls count as equal, so clearing an unset property marks nothing.
            if (Nullable.Equals(Values.Display, value)) return;
            Values.Display = value;
            _owner.MarkStyleChanged(true);
        }
    }

    /// <summary>Multiplies down the tree; 0 still takes part in layout and picking.</summary>
    public float? Opacity
    {
        get => Values.Opacity;
        set
        {
            // UITransitions sets this on every step it runs, so a step that yields the same number
            // costs no restyling. The last value stays inline after the transition and keeps
            // overriding the classes until null is set.
            if (Nullable.Equals(Values.Opacity, value)) return;
            // Stored as given; drawing clamps it to 0..1 and multiplies it by the parent's. A 0.5
            // element inside a 0.5 parent draws at 0.25, and at 0 the whole subtree is skipped.
            Values.Opacity = value;
            _owner.MarkStyleChanged(false);
        }
    }

    /// <summary>Drawn size about the transform origin; the layout does not see it.</summary>
    public Vector2? Scale
    {
        get => Values.Scale;
        set
        {
            if (Nullable.Equals(Values.Scale, value)) return;
            Values.Scale = value;
            // No layout is needed because the panel applies the scale while drawing and picking,
            // to the element and its children alike, so the pointer hits what is seen.
            _owner.MarkStyleChanged(false);
        }
    }

    /// <summary>The fixed point of the scale, as a share of the element's size (0.5, 0.5 is the centre).</summary>
    public Vector2? TransformOrigin
    {
        get => Values.TransformOrigin;
        set
        {
            // Shares outside 0..1 are accepted and put the fixed point outside the element. With X
            // 10, width 100 and a share of 0.5, it lies at 10 + 100 * 0.5 = 60. It has no effect
            // while the scale is one.
            if (Nullable.Equals(Values.TransformOrigin, value)) return;
            Values.TransformOrigin = value;
            _owner.MarkStyleChanged(false);
        }
    }

    public Length? Width
    {
        get => Values.Width;
        set
        {
            // This check lets a geometry-changed handler settle: setting the width it already has
            // asks for no further layout pass.
            if (Nullable.Equals(Values.Width, value)) return;
            Values.Width = value;
            _owner.MarkStyleChanged(true);
        }
    }

    /// <summary>
    /// The element's Layout rectangle keeps its old height until the panel's next UI step;
    /// LayoutNow runs that step at once.
    /// </summary>
    public Length? Height
    {
        get => Values.Height;
        set
        {
            if (Nullable.Equals(Values.Height, value)) return;
            Values.Height = value;
            _owner.MarkStyleChanged(true);
        }
    }

    /// <summary>
    /// Each side is a separate value, so setting one leaves the other three to the classes. A zero
    /// length is a set value and overrides a class; only null gives way to it.
    /// </summary>
    public Length? PaddingLeft
    {
        get => Values.PaddingLeft;
        set
        {
            if (Nullable.Equals(Values.PaddingLeft, value)) return;
            Values.PaddingLeft = value;
            _owner.MarkStyleChanged(true);
        }
    }

    public Length? PaddingRight
    {
        get => Values.PaddingRight;
        set
        {
            if (Nullable.Equals(Values.PaddingRight, value)) return;
            Values.PaddingRight = value;
            _owner.MarkStyleChanged(true);
        }
    }

    public Length? PaddingTop
    {
        get => Values.PaddingTop;
        set
        {
            if (Nullable.Equals(Values.PaddingTop, value)) return;
            Values.PaddingTop = value;
            _owner.MarkStyleChanged(true);
        }
    }

    public Length? PaddingBottom
    {
        get => Values.PaddingBottom;
        set
        {
            if (Nullable.Equals(Values.PaddingBottom, value)) return;
            Values.PaddingBottom = value;
            _owner.MarkStyleChanged(true);
        }
    }

    public Length? MarginLeft
    {
        get => Values.MarginLeft;
        set
        {
            if (Nullable.Equals(Values.MarginLeft, value)) return;
            Values.MarginLeft = value;
            _owner.MarkStyleChanged(true);
        }
    }

    public Length? MarginRight
    {
        get => Values.MarginRight;
        set
        {
            if (Nullable.Equals(Values.MarginRight, value)) return;
            Values.MarginRight = value;
            _owner.MarkStyleChanged(true);
        }
    }

    public Length? MarginTop
    {
        get => Values.MarginTop;
        set
        {
            if (Nullable.Equals(Values.MarginTop, value)) return;
            Values.MarginTop = value;
            _owner.MarkStyleChanged(true);
        }
    }

    public Length? MarginBottom
    {
        get => Values.MarginBottom;
        set
        {
            if (Nullable.Equals(Values.MarginBottom, value)) return;
            Values.MarginBottom = value;
            _owner.MarkStyleChanged(true);
        }
    }

    /// <summary>
    /// The enum's first member is not the same as null: setting it overrides the classes.
    /// </summary>
    public FlexDirection? FlexDirection
    {
        get => Values.FlexDirection;
        set
        {
            if (Nullable.Equals(Values.FlexDirection, value)) return;
            Values.FlexDirection = value;
            _owner.MarkStyleChanged(true);
        }
    }

    public float? FlexGrow
    {
        get => Values.FlexGrow;
        set
        {
            // Floats compare by Equals, so NaN matches NaN and setting it again does not mark the
            // element.
            if (Nullable.Equals(Values.FlexGrow, value)) return;
            Values.FlexGrow = value;
            _owner.MarkStyleChanged(true);
        }
    }

    public Justify? JustifyContent
    {
        get => Values.JustifyContent;
        set
        {
            if (Nullable.Equals(Values.JustifyContent, value)) return;
            Values.JustifyContent = value;
            _owner.MarkStyleChanged(true);
        }
    }

    public Align? AlignItems
    {
        get => Values.AlignItems;
        set
        {
            if (Nullable.Equals(Values.AlignItems, value)) return;
            Values.AlignItems = value;
            _owner.MarkStyleChanged(true);
        }
    }

    public Align? AlignSelf
    {
        get => Values.AlignSelf;
        set
        {
            if (Nullable.Equals(Values.AlignSelf, value)) return;
            Values.AlignSelf = value;
            _owner.MarkStyleChanged(true);
        }
    }

    public PositionType? Position
    {
        get => Values.Position;
        set
        {
            if (Nullable.Equals(Values.Position, value)) return;
            Values.Position = value;
            _owner.MarkStyleChanged(true);
        }
    }

    /// <summary>
    /// The four offsets are stored whatever Position holds, and no setter checks one against
    /// another.
    /// </summary>
    public Length? Left
    {
        get => Values.Left;
        set
        {
            if (Nullable.Equals(Values.Left, value)) return;
            Values.Left = value;
            _owner.MarkStyleChanged(true);
        }
    }

    public Length? Top
    {
        get => Values.Top;
        set
        {
            if (Nullable.Equals(Values.Top, value)) return;
            Values.Top = value;
            _owner.MarkStyleChanged(true);
        }
    }

    public Length? Right
    {
        get => Values.Right;
        set
        {
            if (Nullable.Equals(Values.Right, value)) return;
            Values.Right = value;
            _owner.MarkStyleChanged(true);
        }
    }

    public Length? Bottom
    {
        get => Values.Bottom;
        set
        {
            if (Nullable.Equals(Values.Bottom, value)) return;
            Values.Bottom = value;
            _owner.MarkStyleChanged(true);
        }
    }

    /// <summary>
    /// Drawn beneath the background image, with its alpha multiplied by the opacity in force; an
    /// alpha of 0 adds no draw command.
    /// </summary>
    public Color? BackgroundColor
    {
        get => Values.BackgroundColor;
        set
        {
            if (Nullable.Equals(Values.BackgroundColor, value)) return;
            Values.BackgroundColor = value;
            _owner.MarkStyleChanged(false);
        }
    }

    /// <summary>
    /// Drawn over the colour in the element's own rectangle, tinted by the sprite or white without
    /// one. An image without a texture is drawn as a plain fill of that tint.
    /// </summary>
    public Background? BackgroundImage
    {
        get => Values.BackgroundImage;
        set
        {
            if (Nullable.Equals(Values.BackgroundImage, value)) return;
            Values.BackgroundImage = value;
            _owner.MarkStyleChanged(false);
        }
    }

    /// <summary>Text colour, inherited.</summary>
    public Color? Color
    {
        get => Values.Color;
        set
        {
            if (Nullable.Equals(Values.Color, value)) return;
            Values.Color = value;
            _owner.MarkStyleChanged(false);
        }
    }

    /// <summary>Text size in panel pixels, inherited.</summary>
    public float? FontSize
    {
        get => Values.FontSize;
        set
        {
            if (Nullable.Equals(Values.FontSize, value)) return;
            Values.FontSize = value;
            // Labels are measured for the layout, so a new text size can move their neighbours,
            // unlike a new text colour.
            _owner.MarkStyleChanged(true);
        }
    }

    public TextAlign? TextAlign
    {
        get => Values.TextAlign;
        set
        {
            if (Nullable.Equals(Values.TextAlign, value)) return;
            Values.TextAlign = value;
            // Only the drawing is asked for again, as the rectangles stay where they are.
            _owner.MarkStyleChanged(false);
        }
    }

    /// <summary>Whether labels break their lines to fit, inherited.</summary>
    public WhiteSpace? WhiteSpace
    {
        get => Values.WhiteSpace;
        set
        {
            if (Nullable.Equals(Values.WhiteSpace, value)) return;
            Values.WhiteSpace = value;
            // Breaking lines changes the room a label takes, so the layout has to run again.
            _owner.MarkStyleChanged(true);
        }
    }
}
