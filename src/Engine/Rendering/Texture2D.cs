namespace Engine;

/// <summary>
/// An image in memory: RGBA, 8 bits a channel. Pixel (0, 0) is the bottom-left one, as texture coordinates
/// count (v grows upwards), so the rows go to the GPU in order, the way a camera's picture lands in a render texture.
/// </summary>
public sealed class Texture2D : Texture
{
    private int _width, _height;
    internal byte[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        _width = width;
        _height = height;
        pixels = new byte[width * height * 4];
        Version = 1;
    }

    public override int Width
    {
        get => _width;
        set => Reinitialize(value, _height);
    }

    public override int Height
    {
        get => _height;
        set => Reinitialize(_width, value);
    }

    /// <summary>Resizes to a blank image.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        _width = width;
        _height = height;
        pixels = new byte[width * height * 4];
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Writes one pixel; call <see cref="Apply"/> once the edits are done.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        pixels[i] = ToByte(color.R);
        pixels[i + 1] = ToByte(color.G);
        pixels[i + 2] = ToByte(color.B);
        pixels[i + 3] = ToByte(color.A);
    }

    public void Fill(Color color)
    {
        for (int y = 0; y < _height; y++)
            for (int x = 0; x < _width; x++) SetPixel(x, y, color);
        Apply();
    }

    /// <summary>A copy of the raw RGBA bytes.</summary>
    public byte[] GetRawData() => (byte[])pixels.Clone();

    public void SetRawData(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != pixels.Length) throw new ArgumentException($"the RGBA data holds {rgba.Length} bytes, but a {_width}x{_height} texture needs {pixels.Length}", nameof(rgba));
        Buffer.BlockCopy(rgba, 0, pixels, 0, rgba.Length);
        Apply();
    }

    /// <summary>Publishes pixel edits to the renderer.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {_width}x{_height}");
        return (y * _width + x) * 4;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f, MidpointRounding.ToEven), 0, 255);
}
