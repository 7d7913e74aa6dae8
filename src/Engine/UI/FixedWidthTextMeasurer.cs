using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The measure used without a window: every character half the font size wide and a line 1.2 sizes
/// high, near enough to a sans-serif face that headless layouts look like the window's.
/// </summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.5f;
    public const float LineHeight = 1.2f;

    public static readonly FixedWidthTextMeasurer Instance = new();

    public Vector2 Measure(string text, float fontSize) =>
        new((text?.Length ?? 0) * fontSize * CharacterWidth, fontSize * LineHeight);
}
