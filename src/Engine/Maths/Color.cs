/*
 * Holds an immutable colour whose arithmetic returns new values without clamping the channels, so
 * a product can pass 1; only the hex conversion forces them into range.
 */
namespace Engine;

/// <summary>A linear RGBA colour with channels in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color Lerp(Color a, Color b, float t)
    {
        // A t outside 0 to 1 gives an end colour instead of extrapolating: 1.5 acts as 1.
        t = MathUtil.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Six upper-case hex digits RRGGBB; each channel x 255, rounded half to even and clamped.</summary>
    public string ToHex() => $"{Channel(R):X2}{Channel(G):X2}{Channel(B):X2}";

    /// <summary>
    /// The clamp keeps each channel to two hex digits: 0.5 gives 127.5, then 128 (80), while 1.2
    /// gives 306, held at 255 (FF).
    /// </summary>
    private static int Channel(float v) => Math.Clamp((int)MathF.Round(v * 255f, MidpointRounding.ToEven), 0, 255);

    /// <summary>
    /// Alpha is scaled too, so halving an opaque colour leaves alpha at 0.5; WithAlpha can restore
    /// it.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
