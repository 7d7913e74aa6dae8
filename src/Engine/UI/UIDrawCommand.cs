namespace Engine.UI;

/// <summary>One thing to draw, in window pixels, back to front in list order.</summary>
public readonly struct UIDrawCommand
{
    public readonly UIDrawKind Kind;
    public readonly Rect Rect;
    public readonly Color Color;
    public readonly Texture Texture;
    public readonly TextRun Run;
    /// <summary>Text height in window pixels.</summary>
    public readonly float FontSize;

    public UIDrawCommand(UIDrawKind kind, Rect rect, Color color, Texture texture, TextRun run, float fontSize)
    {
        Kind = kind;
        Rect = rect;
        Color = color;
        Texture = texture;
        Run = run;
        FontSize = fontSize;
    }
}
