/*
 * Maps engine textures to their GPU counterparts, one entry per texture object. Get sends images
 * to GetImage, which uploads when the version differs, and render textures to GetTarget, which
 * reallocates when the size differs; cameras reach GetTarget through TryGetTarget. Both stamp the
 * entry with the frame, and Sweep frees entries whose stamp is too old. A texture swept while
 * still alive simply gets a new entry at its next use.
 */
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>Engine textures on the GPU: images uploaded when their version moves, render textures allocated while created.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public RL.Texture2D Texture;
        public RL.RenderTexture2D Target;
        public bool IsTarget;
        public int Version;
        public int Width, Height;
        public int LastUsedFrame;
    }

    /// <summary>
    /// Keyed by object identity, so an entry is found whatever equality the texture type defines.
    /// </summary>
    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _sweep = new();

    /// <summary>The GPU texture for <paramref name="texture"/>, uploading or reallocating it when needed; 0 id when it has none.</summary>
    public RL.Texture2D Get(Texture texture, int frame)
    {
        switch (texture)
        {
            case Texture2D image: return GetImage(image, frame).Texture;
            case RenderTexture target:
                var e = GetTarget(target, frame);
                return e == null ? default : e.Target.Texture;
            default: return default;
        }
    }

    /// <summary>The framebuffer of a camera's target, made (and the texture marked created) on first draw.</summary>
    public bool TryGetTarget(RenderTexture target, int frame, out RL.RenderTexture2D gpu)
    {
        // Must come before GetTarget, which gives null for a target not yet created.
        if (!target.IsCreated) target.Create();
        var e = GetTarget(target, frame);
        gpu = e?.Target ?? default;
        return e != null;
    }

    private Entry GetImage(Texture2D image, int frame)
    {
        if (!_entries.TryGetValue(image, out var e))
        {
            // Version -1 differs from an ordinary image version, so a new entry goes on to its
            // first upload.
            e = new Entry { Version = -1 };
            _entries[image] = e;
        }
        e.LastUsedFrame = frame;
        if (e.Version == image.Version) return e;
        // UpdateTexture writes into existing storage of fixed size, so a resized image needs a new
        // texture; zeroing the handle leads to the load branch below.
        if (e.Texture.Id != 0 && (e.Width != image.Width || e.Height != image.Height))
        {
            RL.Raylib.UnloadTexture(e.Texture);
            e.Texture = default;
        }
        // Pins the managed pixels while raylib reads them. The Image only borrows this pointer, so
        // it must not be passed to UnloadImage.
        fixed (byte* data = image.pixels)
        {
            if (e.Texture.Id == 0)
            {
                var img = new RL.Image
                {
                    Data = data,
                    Width = image.Width,
                    Height = image.Height,
                    Mipmaps = 1,
                    Format = RL.PixelFormat.UncompressedR8G8B8A8,
                };
                e.Texture = RL.Raylib.LoadTextureFromImage(img);
                RL.Raylib.SetTextureFilter(e.Texture, RL.TextureFilter.Bilinear);
            }
            else RL.Raylib.UpdateTexture(e.Texture, data);
        }
        e.Width = image.Width;
        e.Height = image.Height;
        e.Version = image.Version;
        return e;
    }

    private Entry GetTarget(RenderTexture target, int frame)
    {
        _entries.TryGetValue(target, out var e);
        if (!target.IsCreated)
        {
            // A target released by the engine loses its framebuffer here at its next lookup,
            // without waiting for Sweep.
            if (e != null) Unload(target, e);
            return null;
        }
        if (e != null && (e.Width != target.Width || e.Height != target.Height))
        {
            Unload(target, e);
            e = null;
        }
        if (e == null)
        {
            e = new Entry { IsTarget = true, Target = RL.Raylib.LoadRenderTexture(target.Width, target.Height), Width = target.Width, Height = target.Height };
            _entries[target] = e;
        }
        e.LastUsedFrame = frame;
        return e;
    }

    /// <summary>Gives back the GPU memory of textures destroyed, released, or unused for a while.</summary>
    public void Sweep(int frame, int unusedFrames)
    {
        _sweep.Clear();
        foreach (var (tex, e) in _entries)
        {
            // A dictionary key is never a null reference, so the first test can hold only through
            // an overloaded equality operator on the texture type.
            bool gone = tex == null || (tex is RenderTexture rt && !rt.IsCreated);
            // With unusedFrames at 60, an entry last used in frame 100 survives frame 160 and goes
            // in frame 161.
            if (gone || frame - e.LastUsedFrame > unusedFrames) _sweep.Add(tex);
        }
        foreach (var tex in _sweep) Unload(tex, _entries[tex]);
        _sweep.Clear();
    }

    private void Unload(Texture key, Entry e)
    {
        // A target's colour texture belongs to its framebuffer and is freed with it; the entry's
        // own Texture stays unset.
        if (e.IsTarget) RL.Raylib.UnloadRenderTexture(e.Target);
        else if (e.Texture.Id != 0) RL.Raylib.UnloadTexture(e.Texture);
        _entries.Remove(key);
    }

    public void Dispose()
    {
        // Iterates over a snapshot because Unload removes each entry from the dictionary.
        foreach (var (tex, e) in _entries.ToArray()) Unload(tex, e);
        _entries.Clear();
    }
}
