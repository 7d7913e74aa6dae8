/*
 * Holds a sparse set of style properties and copies those that are set onto a ComputedStyle.
 * StyleValueParser fills the fields from text, and ApplyTo then overwrites only the matching
 * computed values. Layers are combined by calling ApplyTo on one ComputedStyle from the weakest to
 * the strongest, since the last writer of a property wins.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The properties one style rule or one element's inline style sets; a null property is not set and
/// leaves the value below it (the class rules, the inherited value, the default) showing through.
/// </summary>
public sealed class StyleValues
{
    public DisplayStyle? Display;
    /// <summary>
    /// Zero counts as set: an opacity of 0 replaces the value below, while null leaves it.
    /// </summary>
    public float? Opacity;
    public Vector2? Scale;
    public Vector2? TransformOrigin;
    /// <summary>
    /// Length.Auto is a set value too, so "width: auto" overrides a fixed width from a weaker
    /// layer.
    /// </summary>
    public Length? Width, Height;
    /// <summary>
    /// Sides are kept apart so that a layer can replace just one. The "padding" shorthand fills all
    /// four, so order matters: "padding: 4px; padding-left: 8px" ends with 8 on the left, the
    /// reverse order with 4.
    /// </summary>
    public Length? PaddingLeft, PaddingRight, PaddingTop, PaddingBottom;
    public Length? MarginLeft, MarginRight, MarginTop, MarginBottom;
    public FlexDirection? FlexDirection;
    public float? FlexGrow;
    public Justify? JustifyContent;
    public Align? AlignItems, AlignSelf;
    public PositionType? Position;
    public Length? Left, Top, Right, Bottom;
    public Color? BackgroundColor;
    /// <summary>
    /// Background.None differs from null: it removes a picture set by a weaker layer.
    /// </summary>
    public Background? BackgroundImage;
    public Color? Color;
    public float? FontSize;
    public TextAlign? TextAlign;
    public WhiteSpace? WhiteSpace;

    /// <summary>Writes every property set here over <paramref name="into"/>.</summary>
    internal void ApplyTo(ComputedStyle into)
    {
        // Each line touches its own property, so their order is free. A new property needs a line
        // here as well as its field, or its value never reaches the computed style through this
        // method.
        if (Display.HasValue) into.Display = Display.Value;
        if (Opacity.HasValue) into.Opacity = Opacity.Value;
        if (Scale.HasValue) into.Scale = Scale.Value;
        if (TransformOrigin.HasValue) into.TransformOrigin = TransformOrigin.Value;
        if (Width.HasValue) into.Width = Width.Value;
        if (Height.HasValue) into.Height = Height.Value;
        if (PaddingLeft.HasValue) into.PaddingLeft = PaddingLeft.Value;
        if (PaddingRight.HasValue) into.PaddingRight = PaddingRight.Value;
        if (PaddingTop.HasValue) into.PaddingTop = PaddingTop.Value;
        if (PaddingBottom.HasValue) into.PaddingBottom = PaddingBottom.Value;
        if (MarginLeft.HasValue) into.MarginLeft = MarginLeft.Value;
        if (MarginRight.HasValue) into.MarginRight = MarginRight.Value;
        if (MarginTop.HasValue) into.MarginTop = MarginTop.Value;
        if (MarginBottom.HasValue) into.MarginBottom = MarginBottom.Value;
        if (FlexDirection.HasValue) into.FlexDirection = FlexDirection.Value;
        if (FlexGrow.HasValue) into.FlexGrow = FlexGrow.Value;
        if (JustifyContent.HasValue) into.JustifyContent = JustifyContent.Value;
        if (AlignItems.HasValue) into.AlignItems = AlignItems.Value;
        if (AlignSelf.HasValue) into.AlignSelf = AlignSelf.Value;
        if (Position.HasValue) into.Position = Position.Value;
        if (Left.HasValue) into.Left = Left.Value;
        if (Top.HasValue) into.Top = Top.Value;
        if (Right.HasValue) into.Right = Right.Value;
        if (Bottom.HasValue) into.Bottom = Bottom.Value;
        if (BackgroundColor.HasValue) into.BackgroundColor = BackgroundColor.Value;
        if (BackgroundImage.HasValue) into.BackgroundImage = BackgroundImage.Value;
        if (Color.HasValue) into.Color = Color.Value;
        if (FontSize.HasValue) into.FontSize = FontSize.Value;
        if (TextAlign.HasValue) into.TextAlign = TextAlign.Value;
        if (WhiteSpace.HasValue) into.WhiteSpace = WhiteSpace.Value;
    }
}
