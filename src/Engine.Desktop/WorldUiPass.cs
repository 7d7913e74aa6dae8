using System.Numerics;
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// World-space images, labels and sprites: flat quads facing their objects' forward, so that a camera
/// looking the way an object's forward points sees their front (a health bar turned with the camera, say);
/// from behind they are culled, and text never reads mirrored. They blend over the scene without writing
/// depth, so they are drawn back to front: by distance along the view, then sprites, images, labels, then
/// an image's sort order (the fill of a bar over its back), then enrolment. Neighbours in that order that
/// share a texture go in one instanced draw, and images, labels and plain sprites all share the label
/// atlas: a screen of health bars with their labels is one call, of corners written on the CPU (see <see cref="QuadDrawer"/>).
/// </summary>
internal sealed class WorldUiPass : IDisposable
{
    private const int SpriteKind = 0, ImageKind = 1, TextKind = 2;
    /// <summary>Depths are compared in millimetres, so the parts of one bar at one place tie whatever the rounding.</summary>
    private const float DepthUnitsPerWorldUnit = 1000f;
    /// <summary>Collections begun anew because the atlas started afresh under them; more would mean it cannot hold one frame.</summary>
    private const int MaxCollects = 4;
    // How many items ahead of the one placed it, then its object and transform, then the transform's kept matrix are asked for.
    private const int FetchItemsAhead = 12, FetchPartsAhead = 8, FetchPlacesAhead = 4;
    /// <summary>About how many bytes of an image's or label's own object placing it reads: the whole of it, a small one.</summary>
    private const int ItemReadBytes = 96;
    /// <summary>A quad in its own space before it is placed: a unit square, flat.</summary>
    private static readonly Vector3 QuadMin = new(-0.5f, -0.5f, 0f), QuadMax = new(0.5f, 0.5f, 0f);

    /// <summary>A quad as collected, before its corners are written in drawing order.</summary>
    private struct Quad
    {
        public Vector3 Centre, Right, Up;
        public float U0, V0, U1, V1;
        public uint Color;
    }

    private struct Entry : IComparable<Entry>
    {
        public int Depth;
        public int Kind;
        public int SortOrder;
        public int Sequence;
        public int Slot;

        public readonly int CompareTo(Entry o)
        {
            if (Depth != o.Depth) return o.Depth.CompareTo(Depth); // far first
            if (Kind != o.Kind) return Kind.CompareTo(o.Kind);
            if (SortOrder != o.SortOrder) return SortOrder.CompareTo(o.SortOrder);
            return Sequence.CompareTo(o.Sequence);
        }
    }

    private readonly DesktopRenderer _owner;
    private readonly LabelAtlas _atlas = new();
    private Entry[] _entries = new Entry[64];
    private Quad[] _quads = new Quad[64];
    private RL.Texture2D[] _textures = new RL.Texture2D[64];
    /// <summary>Neighbours in drawing order that share a texture: one draw each, of quads staged one after the other.</summary>
    private Run[] _runs = new Run[16];
    private int _runCount;
    private int _count;

    private struct Run
    {
        public RL.Texture2D Texture;
        public int First, Quads;
    }

    public WorldUiPass(DesktopRenderer owner) => _owner = owner;

    public int LastDrawCalls { get; private set; }
    public int LastQuads { get; private set; }

    /// <summary>Quads left out of the last collection for lying wholly inside a large opaque block.</summary>
    public int LastEnclosed { get; private set; }

    /// <summary>Distinct label strings held in the atlas.</summary>
    public int CachedTexts => _atlas.Count;

    public void Collect(WorldUiRegistry registry, Camera camera, int frame)
    {
        for (int attempt = 0; attempt < MaxCollects; attempt++)
        {
            int generation = _atlas.Generation;
            CollectOnce(registry, camera, frame);
            if (_atlas.Generation == generation) break;
        }
        _atlas.Flush();
        _entries.AsSpan(0, _count).Sort();
        StageRuns();
    }

    /// <summary>Stages the sorted quads with the renderer's quad drawer, run by run.</summary>
    private void StageRuns()
    {
        var staged = _owner.Quads.Staged;
        _runCount = 0;
        int i = 0;
        while (i < _count)
        {
            var texture = _textures[_entries[i].Slot];
            int first = staged.Count;
            while (i < _count && _textures[_entries[i].Slot].Id == texture.Id)
            {
                ref readonly var q = ref _quads[_entries[i++].Slot];
                staged.Add(q.Centre, q.Right, q.Up, q.U0, q.V0, q.U1, q.V1, q.Color);
            }
            if (_runCount == _runs.Length) Array.Resize(ref _runs, _runCount * 2);
            _runs[_runCount++] = new Run { Texture = texture, First = first, Quads = staged.Count - first };
        }
    }

    private void CollectOnce(WorldUiRegistry registry, Camera camera, int frame)
    {
        _count = 0;
        LastEnclosed = 0;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var atlas = _atlas.Texture;
        // The images' white patch: one texel of the atlas, sampled at its middle.
        var white = new Vector4((_atlas.WhiteX + 0.5f) / atlas.Width, (_atlas.WhiteY + 0.5f) / atlas.Height,
            (_atlas.WhiteX + 0.5f) / atlas.Width, (_atlas.WhiteY + 0.5f) / atlas.Height);

        var sprites = registry.SpriteRenderers;
        for (int i = 0; i < sprites.Count; i++)
        {
            FetchAhead(sprites, i);
            var s = sprites[i];
            if (!s.IsVisible || !Seen(camera, s) || s.Size.X <= 0f || s.Size.Y <= 0f) continue;
            var sprite = s.Sprite;
            var color = sprite != null ? s.DrawColor * sprite.Tint : s.DrawColor;
            var texture = sprite?.Texture != null ? _owner.GetGpuTexture(sprite.Texture) : default;
            var local = Matrix4x4.CreateScale(s.Size.X, s.Size.Y, 1f);
            if (texture.Id != 0) Add(SpriteKind, 0, i, s.Transform, local, new Vector4(0f, 0f, 1f, 1f), color, texture, eye, forward);
            else Add(SpriteKind, 0, i, s.Transform, local, white, color, atlas, eye, forward);
        }

        var images = registry.Images;
        for (int i = 0; i < images.Count; i++)
        {
            FetchAhead(images, i);
            var image = images[i];
            if (!image.IsVisible || !Seen(camera, image)) continue;
            var size = image.Size;
            float filled = size.X * image.FillAmount;
            if (filled <= 0f || size.Y <= 0f) continue;
            // The filled share keeps the image's left edge and stops short of its right one.
            var local = Matrix4x4.CreateScale(filled, size.Y, 1f) * Matrix4x4.CreateTranslation((filled - size.X) * 0.5f, 0f, 0f);
            Add(ImageKind, image.SortOrder, i, image.Transform, local, white, image.Color, atlas, eye, forward);
        }

        var texts = registry.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            FetchAhead(texts, i);
            if (i + FetchPlacesAhead < texts.Count) CacheHints.Prefetch(texts[i + FetchPlacesAhead].Text);
            var text = texts[i];
            if (!text.IsVisible || !Seen(camera, text) || text.FontSize <= 0f) continue;
            var entry = _atlas.Get(text.Text, frame);
            float height = text.FontSize * entry.Lines;
            var local = Matrix4x4.CreateScale(height * entry.Aspect, height, 1f);
            var sheet = _atlas.Texture;
            var rect = new Vector4((float)entry.X / sheet.Width, (float)entry.Y / sheet.Height,
                (float)(entry.X + entry.W) / sheet.Width, (float)(entry.Y + entry.H) / sheet.Height);
            Add(TextKind, 0, i, text.Transform, local, rect, text.Color, sheet, eye, forward);
        }
    }

    /// <summary>
    /// A crowd's bars and labels, their objects and transforms lie all over the heap, and placing each waits
    /// on them: those a few places on are fetched while one is placed, then their objects and transforms, then
    /// the transforms' kept matrices, each once what leads to it is in.
    /// </summary>
    private static void FetchAhead<T>(List<T> list, int i) where T : Component
    {
        int count = list.Count;
        if (i + FetchItemsAhead < count) CacheHints.PrefetchObject(list[i + FetchItemsAhead], ItemReadBytes);
        if (i + FetchPartsAhead < count)
        {
            var ahead = list[i + FetchPartsAhead];
            CacheHints.PrefetchObject(ahead.GameObject, GameObject.LivenessReadBytes);
            ahead.Transform.PrefetchPose();
        }
        if (i + FetchPlacesAhead < count) list[i + FetchPlacesAhead].Transform.PrefetchWorldMatrix();
    }

    private static bool Seen(Camera camera, Component c) => (camera.CullingMask & (1 << c.GameObject.Layer)) != 0;

    /// <param name="texels">The part of <paramref name="texture"/> shown: left and bottom, then right and top, from 0 to 1.</param>
    private void Add(int kind, int sortOrder, int sequence, Transform transform, in Matrix4x4 local, Vector4 texels,
        Color color, RL.Texture2D texture, Vector3 eye, Vector3 forward)
    {
        if (color.A <= 0f) return;
        var localToWorld = transform.LocalToWorld;
        // Row vectors: the first two rows are the quad's edges in the world, the last its centre.
        var m = local * localToWorld;
        // Drawn depth-tested behind the scene's solids, a quad inside one of its large blocks (the bars of a
        // crowd gathered in the base's hall) would be rasterised and shaded only for every pixel to be hidden.
        var occluders = _owner.Occluders;
        if (occluders.Count > 0 && occluders.Hides(m, QuadMin, QuadMax))
        {
            LastEnclosed++;
            return;
        }
        var centre = new Vector3(m.M41, m.M42, m.M43);
        // Sorted by the object's own place, so the parts of a bar tie however much of it is filled.
        float depth = Vector3.Dot(localToWorld.Translation - eye, forward);
        if (_count == _entries.Length)
        {
            int size = _count * 2;
            Array.Resize(ref _entries, size);
            Array.Resize(ref _quads, size);
            Array.Resize(ref _textures, size);
        }
        int slot = _count;
        _quads[slot] = new Quad
        {
            Centre = centre,
            Right = new Vector3(m.M11, m.M12, m.M13),
            Up = new Vector3(m.M21, m.M22, m.M23),
            U0 = texels.X,
            V0 = texels.Y,
            U1 = texels.Z,
            V1 = texels.W,
            Color = QuadVertex.Pack(color),
        };
        _textures[slot] = texture;
        _entries[_count++] = new Entry
        {
            Depth = (int)MathF.Round(Math.Clamp(depth, -1e6f, 1e6f) * DepthUnitsPerWorldUnit),
            Kind = kind,
            SortOrder = sortOrder,
            Sequence = sequence,
            Slot = slot,
        };
    }

    /// <summary>Draws what <see cref="Collect"/> sorted and the caller uploaded; the caller has turned depth writes off.</summary>
    public void Draw()
    {
        LastDrawCalls = 0;
        LastQuads = 0;
        for (int r = 0; r < _runCount; r++)
        {
            ref readonly var run = ref _runs[r];
            _owner.Quads.Draw(run.Texture, run.First, run.Quads);
            LastDrawCalls++;
            LastQuads += run.Quads;
        }
    }

    public void Dispose() => _atlas.Dispose();
}
