using System.Numerics;
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Particles as camera-facing squares, one draw per texture however many systems share it, drawn after
/// every solid thing with depth test on and depth writes off: they hide behind walls but not behind each
/// other. Each goes as a point (one vertex) where GL can draw it so, that is wholly in view and no wider
/// than GL's widest point, and as a quad (four corners) otherwise; both show the same square. A system
/// without a texture of its own shows round dots.
/// </summary>
internal sealed unsafe class ParticlePass : IDisposable
{
    private const int DotSize = 32;
    /// <summary>
    /// A particle's square, turned any way to face the camera, stays within a sphere of this share of its size
    /// round its centre (half the square's diagonal), and so within a box this far out to each side.
    /// </summary>
    private const float ReachPerSize = 0.7072f;

    /// <summary>The particles of one texture for one frame: as points, and as quads where points cannot show them.</summary>
    private sealed class TextureParticles
    {
        public RL.Texture2D Texture;
        public readonly PointList Points = new();
        public readonly QuadList Quads = new();
        public int LastUsedFrame;
        /// <summary>The collection (one per camera per frame) that last filled it.</summary>
        public int Pass;
        /// <summary>Where its points and quads start among those staged for the pass.</summary>
        public int FirstPoint, FirstQuad;
    }

    private readonly DesktopRenderer _owner;
    private readonly PointDrawer _points;
    private readonly Dictionary<uint, TextureParticles> _byTexture = new();
    private readonly List<TextureParticles> _frameLists = new();
    private readonly List<uint> _sweep = new();
    private readonly RL.Texture2D _dot;
    private int _pass;
    private float _pixelsPerUnit;

    public ParticlePass(DesktopRenderer owner, PointDrawer points)
    {
        _owner = owner;
        _points = points;
        _dot = MakeDot();
    }

    public int LastDrawCalls { get; private set; }
    public int LastParticles { get; private set; }

    /// <summary>Particles the last collection left out for lying wholly inside a large opaque block.</summary>
    public int LastEnclosed { get; private set; }

    /// <summary>
    /// Files the live particles of every visible system for <paramref name="camera"/>, whose picture of
    /// <paramref name="width"/> x <paramref name="height"/> pixels <paramref name="viewProjection"/> (row vectors) projects to.
    /// </summary>
    public void Collect(ParticleRegistry registry, Camera camera, in Matrix4x4 viewProjection, int width, int height, int frame)
    {
        _pass++;
        _frameLists.Clear();
        LastEnclosed = 0;
        // Found with the pass's batches: the blocks enemies crowd into, where half the sparks of a fight
        // at the base fly unseen, each costing software GL a primitive set up and rasterised for nothing.
        var occluders = _owner.Occluders;
        bool occluded = occluders.Count > 0;

        var view = camera.Transform;
        var right = view.Right;
        var up = view.Up;
        // A unit at depth 1 covers this many pixels: the vertical scale of the projection over half the picture's height.
        _pixelsPerUnit = ProjectionScale(camera, width, height) * height * 0.5f;
        bool points = _points != null && width > 0 && height > 0;
        float maxPixels = points ? _points.MaxPixels : 0f;
        float toNdcX = width > 0 ? 1f / width : 0f, toNdcY = height > 0 ? 1f / height : 0f;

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
            var lists = ListsFor(texture, frame);

            var toWorld = system.ParticleToWorld;
            bool inWorld = toWorld.IsIdentity;
            var particles = system.LiveParticles;
            for (int p = 0; p < particles.Length; p++)
            {
                ref readonly var particle = ref particles[p];
                float size = particle.Size;
                if (size <= 0f || (white ? particle.Color.A : particle.Color.A * tint.A) <= 0f) continue;
                var centre = inWorld ? particle.Position : Vector3.Transform(particle.Position, toWorld);
                if (occluded && occluders.Hides(centre, new Vector3(size * ReachPerSize)))
                {
                    LastEnclosed++;
                    continue;
                }
                // Half the sparks of a fight at the base fly inside the hall: their colours are worked out only once they are known to show.
                uint packed = QuadVertex.Pack(white ? particle.Color : particle.Color * tint);
                if (points)
                {
                    var clip = Vector4.Transform(new Vector4(centre, 1f), viewProjection);
                    if (clip.W > 0f)
                    {
                        float pixels = size * _pixelsPerUnit / clip.W;
                        // Half the square's width and height in the picture's -1..1 span: pixels / 2 of 2 / width.
                        float halfX = pixels * toNdcX * clip.W, halfY = pixels * toNdcY * clip.W;
                        if (pixels <= maxPixels && MathF.Abs(clip.X) + halfX <= clip.W && MathF.Abs(clip.Y) + halfY <= clip.W
                            && MathF.Abs(clip.Z) <= clip.W)
                        {
                            lists.Points.Add(centre, size, packed);
                            continue;
                        }
                    }
                }
                lists.Quads.Add(centre, right * size, up * size, 0f, 0f, 1f, 1f, packed);
            }
        }

        for (int i = 0; i < _frameLists.Count; i++)
        {
            var lists = _frameLists[i];
            if (lists.Points.Count > 0) lists.FirstPoint = _points.Stage(lists.Points.Span);
            if (lists.Quads.Count > 0) lists.FirstQuad = _owner.Quads.Stage(lists.Quads.Span);
        }
    }

    /// <summary>The projection's vertical scale: the cotangent of half the field of view, or one over the orthographic half height.</summary>
    private static float ProjectionScale(Camera camera, int width, int height) =>
        camera.ProjectionMatrixFor(height > 0 ? (float)width / height : 1f).M22;

    private TextureParticles ListsFor(RL.Texture2D texture, int frame)
    {
        if (!_byTexture.TryGetValue(texture.Id, out var lists))
        {
            lists = new TextureParticles();
            _byTexture[texture.Id] = lists;
        }
        if (lists.Pass != _pass)
        {
            lists.Pass = _pass;
            lists.Texture = texture;
            lists.Points.Count = 0;
            lists.Quads.Count = 0;
            _frameLists.Add(lists);
        }
        lists.LastUsedFrame = frame;
        return lists;
    }

    /// <summary>Draws what <see cref="Collect"/> filed and the caller uploaded; the caller has turned depth writes off.</summary>
    public void Draw()
    {
        LastDrawCalls = 0;
        LastParticles = 0;
        for (int i = 0; i < _frameLists.Count; i++)
        {
            var lists = _frameLists[i];
            if (lists.Points.Count > 0)
            {
                _points.Draw(lists.Texture, lists.FirstPoint, lists.Points.Count, _pixelsPerUnit);
                LastDrawCalls++;
            }
            if (lists.Quads.Count > 0)
            {
                _owner.Quads.Draw(lists.Texture, lists.FirstQuad, lists.Quads.Count);
                LastDrawCalls++;
            }
            LastParticles += lists.Points.Count + lists.Quads.Count;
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
