using System.Numerics;
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The UI's scalable face, DejaVu Sans Bold, rasterised once at <see cref="BaseSize"/> pixels with
/// mipmaps, so it stays smooth when drawn smaller or larger (the built-in bitmap font turns blocky at
/// HUD sizes). Latin-1 and Latin Extended-A are loaded: the game's Turkish texts need ı, ş, ğ and İ.
/// It also measures text for the layout, in the same units it draws.
/// </summary>
internal sealed unsafe class UiFont : UI.ITextMeasurer, IDisposable
{
    private const int BaseSize = 64;
    /// <summary>Room between letters as a share of the size: the face is set a touch loose for small sizes.</summary>
    private const float SpacingPerSize = 0.02f;
    private const string FileName = "DejaVuSans-Bold.ttf";

    private readonly Dictionary<string, float> _widths = new(StringComparer.Ordinal);

    public UiFont()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fonts", FileName);
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 384; c++) codepoints.Add(c);
        var cps = codepoints.ToArray();
        if (File.Exists(path))
        {
            Font = RL.Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
        }
        if (Font.Texture.Id == 0)
        {
            // Without its file the UI still reads, in the built-in face.
            Font = RL.Raylib.GetFontDefault();
            IsFallback = true;
            return;
        }
        var texture = Font.Texture;
        RL.Raylib.GenTextureMipmaps(ref texture);
        RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Trilinear);
        var font = Font;
        font.Texture = texture;
        Font = font;
    }

    public RL.Font Font { get; }
    public bool IsFallback { get; }

    public static float SpacingFor(float size) => size * SpacingPerSize;

    /// <summary>Measured at the base size and scaled: the face is drawn that way, so widths agree at every size.</summary>
    public Vector2 Measure(string text, float fontSize)
    {
        text ??= string.Empty;
        if (!_widths.TryGetValue(text, out float width))
        {
            width = RL.Raylib.MeasureTextEx(Font, text, BaseSize, SpacingFor(BaseSize)).X;
            _widths[text] = width;
        }
        // Raylib sizes a face by its line: a size of 20 draws lines 20 pixels high.
        return new Vector2(width * fontSize / BaseSize, fontSize);
    }

    public void Dispose()
    {
        if (!IsFallback) RL.Raylib.UnloadFont(Font);
    }
}
