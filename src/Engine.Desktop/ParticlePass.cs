using System.Numerics;
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Particles as camera-facing quads, one draw per texture however many systems share it, drawn
/// after every solid thing with depth test on and depth writes off: they hide behind walls but not behind
/// each other. A system without a texture of its own shows round dots.
/// </summary>
internal sealed unsafe class ParticlePass : IDisposable
{
    private const int DotSize = 32;

    private readonly DesktopRenderer _owner;
    private readonly Dictionary<uint, QuadList> _byTexture = new();
    private readonly List<(RL.Texture2D Texture, QuadList Quads)> _frameLists = new();
    private readonly List<uint> _sweep = new();
    private readonly RL.Texture2D _dot;
    private int _pass;

    public ParticlePass(DesktopRenderer owner)
    {
        _owner = owner;
        _dot = MakeDot();
    }

    public int LastDrawCalls { get; private set; }
    public int LastParticles { get; private set; }

    /// <summary>Files the live particles of every visible system for <paramref name="camera"/>.</summary>
    public void Collect(ParticleRegistry registry, Camera camera, int frame)
    {
        _pass++;
        _frameLists.Clear();

        var view = camera.Transform;
        var right = view.Right;
        var up = view.Up;

        var systems = registry.Systems;
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (!system.IsVisible) continue;
            if ((camera.CullingMask & (1 << system.GameObject.Layer)) == 0) continue;

            var material = system.Material;
            var tint = material != null ? material.Color : Color.White;
            bool white = tint == Color.White;
            var texture = material?.MainTexture != null ? _owner.GetGpuTexture(material.MainTexture) : default;
            if (texture.Id == 0) texture = _dot;
            var list = ListFor(texture, frame);

            var toWorld = system.ParticleToWorld;
            bool inWorld = toWorld.IsIdentity;
            var particles = system.LiveParticles;
            for (int p = 0; p < particles.Length; p++)
            {
                ref readonly var particle = ref particles[p];
                float size = particle.Size;
                var color = white ? particle.Color : particle.Color * tint;
                if (size <= 0f || color.A <= 0f) continue;
                var centre = inWorld ? particle.Position : Vector3.Transform(particle.Position, toWorld);
                list.Add(centre, right * size, up * size, 0f, 0f, 1f, 1f, QuadVertex.Pack(color));
            }
        }
    }

    private QuadList ListFor(RL.Texture2D texture, int frame)
    {
        if (!_byTexture.TryGetValue(texture.Id, out var list))
        {
            list = new QuadList();
            _byTexture[texture.Id] = list;
        }
        if (list.Pass != _pass)
        {
            list.Pass = _pass;
            list.Count = 0;
            _frameLists.Add((texture, list));
        }
        list.LastUsedFrame = frame;
        return list;
    }

    /// <summary>Draws what <see cref="Collect"/> filed; the caller has turned depth writes off.</summary>
    public void Draw()
    {
        LastDrawCalls = 0;
        LastParticles = 0;
        for (int i = 0; i < _frameLists.Count; i++)
        {
            var (texture, list) = _frameLists[i];
            if (list.Count == 0) continue;
            _owner.Quads.Draw(texture, list.Span);
            LastDrawCalls++;
            LastParticles += list.Count;
        }
    }

    /// <summary>Forgets the lists of textures not drawn for <paramref name="unusedFrames"/> frames.</summary>
    public void Sweep(int frame, int unusedFrames)
    {
        _sweep.Clear();
        foreach (var (id, list) in _byTexture)
            if (frame - list.LastUsedFrame > unusedFrames) _sweep.Add(id);
        foreach (var id in _sweep) _byTexture.Remove(id);
        _sweep.Clear();
    }

    /// <summary>A white disc, solid to 60 % of its radius and fading to nothing at the rim, so sparks read as sparks and not as confetti.</summary>
    private static RL.Texture2D MakeDot()
    {
        var rgba = new byte[DotSize * DotSize * 4];
        float half = DotSize * 0.5f;
        for (int y = 0; y < DotSize; y++)
            for (int x = 0; x < DotSize; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float t = Math.Clamp((r - 0.6f) / 0.4f, 0f, 1f);
                float alpha = 1f - t * t * (3f - 2f * t);
                int i = (y * DotSize + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        fixed (byte* data = rgba)
        {
            var image = new RL.Image { Data = data, Width = DotSize, Height = DotSize, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            var texture = RL.Raylib.LoadTextureFromImage(image);
            RL.Raylib.GenTextureMipmaps(ref texture);
            RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Trilinear);
            return texture;
        }
    }

    public void Dispose()
    {
        _byTexture.Clear();
        _frameLists.Clear();
        RL.Raylib.UnloadTexture(_dot);
    }
}
