using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>The pixels of one drawn frame, row 0 at the top, RGBA 8 bits a channel.</summary>
public sealed class FrameCapture
{
    /// <summary>Red, green, blue and alpha, a byte each.</summary>
    private const int BytesPerPixel = 4;

    public FrameCapture(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * BytesPerPixel) throw new ArgumentException($"the pixel data holds {rgba.Length} bytes, but {width} x {height} pixels of RGBA need {width * height * BytesPerPixel}", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>Copies the pixels of <paramref name="image"/>, RGBA 8 bits a channel, and unloads it whatever happens.</summary>
    internal static unsafe FrameCapture TakeImage(RL.Image image)
    {
        try
        {
            int n = image.Width * image.Height * BytesPerPixel;
            var rgba = new byte[n];
            new ReadOnlySpan<byte>(image.Data, n).CopyTo(rgba);
            return new FrameCapture(image.Width, image.Height, rgba);
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) GetPixel32(int x, int y)
    {
        int i = (y * Width + x) * BytesPerPixel;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public Color GetPixel(int x, int y)
    {
        var (r, g, b, a) = GetPixel32(x, y);
        return Color.FromBytes(r, g, b, a);
    }

    /// <summary>Pixels inside the rectangle [x0, x1) x [y0, y1) for which <paramref name="match"/> holds.</summary>
    /// <summary>The box of the pixels that match, in pixels (max edges exclusive); float.MaxValue / MinValue when none does.</summary>
    public (float MinX, float MinY, float MaxX, float MaxY) BoundsOf(Func<byte, byte, byte, bool> match, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                int i = (y * Width + x) * BytesPerPixel;
                if (!match(Rgba[i], Rgba[i + 1], Rgba[i + 2])) continue;
                minX = MathF.Min(minX, x);
                minY = MathF.Min(minY, y);
                maxX = MathF.Max(maxX, x + 1);
                maxY = MathF.Max(maxY, y + 1);
            }
        return (minX, minY, maxX, maxY);
    }

    public int Count(Func<byte, byte, byte, bool> match, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        x1 = Math.Min(x1, Width);
        y1 = Math.Min(y1, Height);
        int n = 0;
        for (int y = Math.Max(0, y0); y < y1; y++)
            for (int x = Math.Max(0, x0); x < x1; x++)
            {
                int i = (y * Width + x) * BytesPerPixel;
                if (match(Rgba[i], Rgba[i + 1], Rgba[i + 2])) n++;
            }
        return n;
    }

    /// <summary>How many different RGB values the frame holds.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < Rgba.Length; i += BytesPerPixel) seen.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]);
        return seen.Count;
    }

    /// <summary>The share of pixels whose RGB differs from the other frame's by more than <paramref name="tolerance"/> on some channel.</summary>
    public float DifferenceTo(FrameCapture other, int tolerance = 8)
    {
        if (other.Width != Width || other.Height != Height) return 1f;
        int differ = 0;
        for (int i = 0; i < Rgba.Length; i += BytesPerPixel)
        {
            if (Math.Abs(Rgba[i] - other.Rgba[i]) > tolerance
                || Math.Abs(Rgba[i + 1] - other.Rgba[i + 1]) > tolerance
                || Math.Abs(Rgba[i + 2] - other.Rgba[i + 2]) > tolerance) differ++;
        }
        return (float)differ / (Width * Height);
    }
}
