using System.Text;
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// World-space labels as textures, one per distinct string: drawn once on the CPU when a string first
/// shows, then reused by every label that says the same ("Attacking" over fifty enemies is one texture),
/// and let go when no label has shown it for a while. The glyphs are white with a dark rim, so one texture
/// serves every label colour and stays readable over sky and ground alike.
/// </summary>
internal sealed unsafe class TextTextures : IDisposable
{
    /// <summary>Pixels of texture per pixel of the built-in font: big enough to stay sharp up close.</summary>
    private const int Scale = 4;
    private const int Rim = 2;
    private const float Spacing = 1f;

    public sealed class Entry
    {
        public RL.Texture2D Texture;
        /// <summary>Width over height of the texture.</summary>
        public float Aspect;
        /// <summary>Height of the texture in lines of text.</summary>
        public float Lines;
        public int LastUsedFrame;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _sweep = new();

    public int Count => _entries.Count;

    public Entry Get(string text, int frame)
    {
        if (!_entries.TryGetValue(text, out var entry))
        {
            entry = Build(text);
            _entries[text] = entry;
        }
        entry.LastUsedFrame = frame;
        return entry;
    }

    private static Entry Build(string text)
    {
        var font = RL.Raylib.GetFontDefault();
        int n = Encoding.UTF8.GetByteCount(text);
        var utf8 = new byte[n + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, utf8, 0);

        RL.Image glyphs;
        fixed (byte* p = utf8) glyphs = RL.Raylib.ImageTextEx(font, (sbyte*)p, font.BaseSize, Spacing, RL.Color.White);
        if (glyphs.Width <= 0 || glyphs.Height <= 0)
        {
            RL.Raylib.UnloadImage(glyphs);
            glyphs = RL.Raylib.GenImageColor(1, font.BaseSize, RL.Color.Blank);
        }
        RL.Raylib.ImageFormat(ref glyphs, RL.PixelFormat.UncompressedR8G8B8A8);
        // Whole-pixel enlargement keeps the font's crisp steps; filtering softens them only on screen.
        RL.Raylib.ImageResizeNN(ref glyphs, glyphs.Width * Scale, glyphs.Height * Scale);

        int w = glyphs.Width + Rim * 2, h = glyphs.Height + Rim * 2;
        var canvas = RL.Raylib.GenImageColor(w, h, RL.Color.Blank);
        var source = new RL.Rectangle(0, 0, glyphs.Width, glyphs.Height);
        var rim = new RL.Color(0, 0, 0, 200);
        for (int dy = -Rim; dy <= Rim; dy += Rim)
            for (int dx = -Rim; dx <= Rim; dx += Rim)
                if (dx != 0 || dy != 0)
                    RL.Raylib.ImageDraw(ref canvas, glyphs, source, new RL.Rectangle(Rim + dx, Rim + dy, glyphs.Width, glyphs.Height), rim);
        RL.Raylib.ImageDraw(ref canvas, glyphs, source, new RL.Rectangle(Rim, Rim, glyphs.Width, glyphs.Height), RL.Color.White);
        RL.Raylib.UnloadImage(glyphs);

        // Images list their top row first, textures their bottom one (v grows upwards on the quad).
        RL.Raylib.ImageFlipVertical(ref canvas);
        var texture = RL.Raylib.LoadTextureFromImage(canvas);
        RL.Raylib.UnloadImage(canvas);
        RL.Raylib.GenTextureMipmaps(ref texture);
        RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Trilinear);
        RL.Raylib.SetTextureWrap(texture, RL.TextureWrap.Clamp);

        float lineHeight = font.BaseSize * Scale;
        return new Entry { Texture = texture, Aspect = (float)w / h, Lines = h / lineHeight };
    }

    /// <summary>Unloads the textures of strings no label has shown for <paramref name="unusedFrames"/> frames.</summary>
    public void Sweep(int frame, int unusedFrames)
    {
        _sweep.Clear();
        foreach (var (text, entry) in _entries)
            if (frame - entry.LastUsedFrame > unusedFrames) _sweep.Add(text);
        foreach (var text in _sweep)
        {
            RL.Raylib.UnloadTexture(_entries[text].Texture);
            _entries.Remove(text);
        }
        _sweep.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) RL.Raylib.UnloadTexture(entry.Texture);
        _entries.Clear();
    }
}
