namespace Engine;

public enum RenderTextureFormat
{
    /// <summary>Four 8-bit channels.</summary>
    ARGB32,
    /// <summary>Four 16-bit float channels.</summary>
    ARGBHalf,
}

public enum DepthStencilFormat
{
    None,
    D24UNormS8UInt,
    D32SFloat,
}

/// <summary>
/// A texture a camera draws into. Its size and formats are settings; the GPU memory exists between
/// <see cref="Create"/> (or first use) and <see cref="Release"/>, and a released texture can be resized and used again.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int _width, _height;

    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render texture needs a positive size");
        _width = width;
        _height = height;
        Depth = depth;
        Format = format;
        DepthStencilFormat = depth >= 24 ? DepthStencilFormat.D24UNormS8UInt : DepthStencilFormat.None;
        Version = 1;
    }

    public override int Width
    {
        get => _width;
        set => Resize(ref _width, value, "width");
    }

    public override int Height
    {
        get => _height;
        set => Resize(ref _height, value, "height");
    }

    /// <summary>Only a released texture takes a new size; each change is a new version, so the backend builds it anew.</summary>
    private void Resize(ref int side, int value, string which)
    {
        ThrowIfCreated();
        if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, $"a render texture's {which} must be positive");
        if (side != value) { side = value; Version++; }
    }

    /// <summary>Bits of the depth buffer: 0, 16, 24 or 32.</summary>
    public int Depth { get; set; }
    public RenderTextureFormat Format { get; set; }
    public DepthStencilFormat DepthStencilFormat { get; set; }
    public bool UseMipMap { get; set; }

    /// <summary>The GPU memory is allocated (or will be on the next draw into it).</summary>
    public bool IsCreated { get; private set; }

    /// <summary>Times the GPU memory was given back, for pools that release idle textures.</summary>
    public int ReleaseCount { get; private set; }

    public bool Create()
    {
        if (destroyed) return false;
        IsCreated = true;
        return true;
    }

    public void Release()
    {
        if (!IsCreated) return;
        IsCreated = false;
        ReleaseCount++;
        Version++;
    }

    private void ThrowIfCreated()
    {
        if (IsCreated) throw new InvalidOperationException("release a render texture before resizing it");
    }
}
