/*
 * Holds the resolved style of one element as plain mutable fields, which FlexLayout reads directly
 * while it measures and places. Reset puts the whole object back to its starting state, and the
 * rules and inline values are then written over that. The four text fields are copied from the
 * parent at the moment of the call, so a parent must be finished before its children are reset,
 * and a later change to it reaches them only through another Reset.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What an element ends up with: defaults, then inherited text properties, then the class rules in
/// order, then its inline style. Text colour, size, alignment and wrapping inherit from the parent; nothing else does.
/// </summary>
public sealed class ComputedStyle
{
    public DisplayStyle Display;
    public float Opacity;
    public Vector2 Scale;
    public Vector2 TransformOrigin;
    public Length Width, Height;
    public Length PaddingLeft, PaddingRight, PaddingTop, PaddingBottom;
    public Length MarginLeft, MarginRight, MarginTop, MarginBottom;
    public FlexDirection FlexDirection;
    public float FlexGrow;
    public Justify JustifyContent;
    public Align AlignItems, AlignSelf;
    public PositionType Position;
    public Length Left, Top, Right, Bottom;
    public Color BackgroundColor;
    public Background BackgroundImage;
    public Color Color;
    public float FontSize;
    public TextAlign TextAlign;
    public WhiteSpace WhiteSpace;

    public const float DefaultFontSize = 16f;

    public ComputedStyle() => Reset(null);

    /// <summary>
    /// Assigns all the fields, so an instance can be used again; a new field must be set here too,
    /// or it would keep its last value.
    /// </summary>
    internal void Reset(ComputedStyle parent)
    {
        Display = DisplayStyle.Flex;
        Opacity = 1f;
        Scale = Vector2.One;
        TransformOrigin = new Vector2(0.5f, 0.5f);
        Width = Height = Length.Auto;
        PaddingLeft = PaddingRight = PaddingTop = PaddingBottom = 0f;
        MarginLeft = MarginRight = MarginTop = MarginBottom = 0f;
        FlexDirection = FlexDirection.Column;
        FlexGrow = 0f;
        JustifyContent = Justify.FlexStart;
        AlignItems = Align.Stretch;
        AlignSelf = Align.Auto;
        Position = PositionType.Relative;
        // Auto means the edge is not pinned; zero would hold an absolute child to that side.
        Left = Top = Right = Bottom = Length.Auto;
        BackgroundColor = Engine.Color.Clear;
        BackgroundImage = Background.None;
        Color = parent?.Color ?? Engine.Color.White;
        FontSize = parent?.FontSize ?? DefaultFontSize;
        TextAlign = parent?.TextAlign ?? TextAlign.Left;
        WhiteSpace = parent?.WhiteSpace ?? WhiteSpace.NoWrap;
    }
}
