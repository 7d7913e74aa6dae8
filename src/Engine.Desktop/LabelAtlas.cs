using System.Text;
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// One texture holding every label string on show, drawn once on the CPU when a string first shows and
/// reused by every label that says the same, beside a white patch for plain images. Sharing one texture,
/// all world-space labels and bars go in one draw call; a call per label costs a software rasteriser
/// about as much as drawing the labels themselves. The glyphs are white with a dark rim, so one picture
/// serves every label colour and stays readable over sky and ground alike. Strings are packed on shelves;
/// when the atlas is full it starts afresh (and the renderer collects its labels again), growing when one
/// frame's strings alone do not fit.
/// </summary>
internal sealed unsafe class LabelAtlas : IDisposable
{
    /// <summary>Pixels of texture per pixel of the built-in font: big enough to stay sharp up close.</summary>
    private const int Scale = 4;
    private const int Rim = 2;
    private const float Spacing = 1f;
    private const float RimOpacity = 0.8f;
    /// <summary>Room between strings, so the smaller mip levels of one do not bleed into its neighbours.</summary>
    private const int Gap = 8;
    private const int Width = 2048;
    private const int StartHeight = 512;
    private const int MaxHeight = 4096;
    private const int PatchSize = 8;

    public readonly struct Entry
    {
        public readonly int X, Y, W, H;
        /// <summary>Width over height.</summary>
        public readonly float Aspect;
        /// <summary>Height in lines of text.</summary>
        public readonly float Lines;

        public Entry(int x, int y, int w, int h, float lines)
        {
            X = x;
            Y = y;
            W = w;
            H = h;
            Aspect = (float)w / h;
            Lines = lines;
        }
    }

    private sealed class Shelf
    {
        public int Y, Height, Used;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<Shelf> _shelves = new();
    private RL.Texture2D _texture;
    private int _height = StartHeight;
    private int _nextShelfY;
    private int _resetFrame = -1;
    private bool _dirty;

    public LabelAtlas()
    {
        Create();
        // The first mip levels a GL context makes cost a software rasteriser a tenth of a second: pay it
        // when the window opens rather than when the first label shows.
        Flush();
    }

    public RL.Texture2D Texture => _texture;
    public int Count => _entries.Count;

    /// <summary>Moves whenever the atlas starts afresh: entries handed out before are void.</summary>
    public int Generation { get; private set; }

    /// <summary>The centre of the white patch, as a zero-size rectangle: a constant white sample.</summary>
    public int WhiteX => PatchSize / 2;
    public int WhiteY => PatchSize / 2;

    public Entry Get(string text, int frame)
    {
        if (_entries.TryGetValue(text, out var entry)) return entry;
        entry = Add(text, frame);
        _entries[text] = entry;
        return entry;
    }

    /// <summary>Brings the mip levels up to date with the strings added since the last call.</summary>
    public void Flush()
    {
        if (!_dirty) return;
        _dirty = false;
        RL.Raylib.GenTextureMipmaps(ref _texture);
        RL.Raylib.SetTextureFilter(_texture, RL.TextureFilter.Trilinear);
    }

    private Entry Add(string text, int frame)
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
        float lines = (float)glyphs.Height / font.BaseSize;
        // Whole-pixel enlargement keeps the font's crisp steps; a very long string is enlarged less to fit.
        int scale = Math.Clamp((Width - 2 * (Rim + Gap)) / glyphs.Width, 1, Scale);
        int w = Math.Min(glyphs.Width * scale, Width - 2 * (Rim + Gap)) + Rim * 2, h = glyphs.Height * scale + Rim * 2;
        var rgba = Compose(new ReadOnlySpan<byte>(glyphs.Data, glyphs.Width * glyphs.Height * 4), glyphs.Width, glyphs.Height, scale, w, h);
        RL.Raylib.UnloadImage(glyphs);

        if (!TryPlace(w, h, out int x, out int y))
        {
            // Full: start afresh, and grow if the atlas was already started afresh this frame.
            Reset(grow: _resetFrame == frame);
            _resetFrame = frame;
            if (!TryPlace(w, h, out x, out y)) { x = y = 0; }
        }
        fixed (byte* data = rgba) RL.Raylib.UpdateTextureRec(_texture, new RL.Rectangle(x, y, w, h), data);
        _dirty = true;
        // The rim adds to the height; the quad is sized by the lines of text inside it.
        return new Entry(x, y, w, h, lines * h / (h - 2f * Rim));
    }

    /// <summary>
    /// The string's picture, <paramref name="scale"/> times the font's size: white glyphs over a dark rim
    /// <see cref="Rim"/> pixels wide, bottom row first as the texture wants it.
    /// </summary>
    private static byte[] Compose(ReadOnlySpan<byte> glyphs, int gw, int gh, int scale, int w, int h)
    {
        // Glyph coverage enlarged into the picture, then spread by the rim's width across and down.
        var text = new byte[w * h];
        for (int y = Rim; y < h - Rim; y++)
        {
            int gy = (y - Rim) / scale;
            if (gy >= gh) continue;
            for (int x = Rim; x < w - Rim; x++)
            {
                int gx = (x - Rim) / scale;
                if (gx < gw) text[y * w + x] = glyphs[(gy * gw + gx) * 4 + 3];
            }
        }
        var across = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                byte m = text[i];
                if (x >= Rim && text[i - Rim] > m) m = text[i - Rim];
                if (x + Rim < w && text[i + Rim] > m) m = text[i + Rim];
                across[i] = m;
            }

        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int row = (h - 1 - y) * w * 4;
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                byte m = across[i];
                if (y >= Rim && across[i - Rim * w] > m) m = across[i - Rim * w];
                if (y + Rim < h && across[i + Rim * w] > m) m = across[i + Rim * w];
                float t = text[i] / 255f, rim = m / 255f * RimOpacity;
                // White text over the black rim, in straight alpha.
                float alpha = t + rim * (1f - t);
                if (alpha <= 0f) continue;
                int o = row + x * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = (byte)MathF.Round(255f * t / alpha);
                rgba[o + 3] = (byte)MathF.Round(255f * alpha);
            }
        }
        return rgba;
    }

    private bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w + Gap > Width) return false;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            if (shelf.Height < h || shelf.Height > h + h / 4 || shelf.Used + w + Gap > Width) continue;
            x = shelf.Used;
            y = shelf.Y;
            shelf.Used += w + Gap;
            return true;
        }
        if (_nextShelfY + h + Gap > _height) return false;
        var added = new Shelf { Y = _nextShelfY, Height = h, Used = w + Gap };
        _shelves.Add(added);
        _nextShelfY += h + Gap;
        x = 0;
        y = added.Y;
        return true;
    }

    private void Reset(bool grow)
    {
        if (grow && _height < MaxHeight)
        {
            RL.Raylib.UnloadTexture(_texture);
            _height *= 2;
            Create();
        }
        else
        {
            // Blanked, so no stale glyphs sit in the gaps beside the strings placed anew; kept, so its
            // mip levels need not be made again (the first time costs a software rasteriser dearly).
            var blank = RL.Raylib.GenImageColor(Width, _height, RL.Color.Blank);
            RL.Raylib.UpdateTexture(_texture, blank.Data);
            RL.Raylib.UnloadImage(blank);
            ClearShelves();
        }
        _entries.Clear();
        Generation++;
    }

    private void Create()
    {
        var blank = RL.Raylib.GenImageColor(Width, _height, RL.Color.Blank);
        _texture = RL.Raylib.LoadTextureFromImage(blank);
        RL.Raylib.UnloadImage(blank);
        ClearShelves();
    }

    private void ClearShelves()
    {
        _shelves.Clear();
        _shelves.Add(new Shelf { Y = 0, Height = PatchSize, Used = Width }); // the white patch's own shelf
        _nextShelfY = PatchSize + Gap;
        var patch = RL.Raylib.GenImageColor(PatchSize, PatchSize, RL.Color.White);
        RL.Raylib.UpdateTextureRec(_texture, new RL.Rectangle(0, 0, PatchSize, PatchSize), patch.Data);
        RL.Raylib.UnloadImage(patch);
        _dirty = true;
    }

    public void Dispose()
    {
        _entries.Clear();
        if (_texture.Id != 0) RL.Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
