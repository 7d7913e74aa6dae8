using System.Diagnostics;
using System.Numerics;
using System.Text;
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws a world's registry: cameras with target textures into their textures, then the main camera
/// to the screen, then the screen texts. Renderers are grouped by (mesh, shader, texture, transparency)
/// and each group is one batch; colours travel per instance, so a thousand boxes of twenty colours are still
/// one batch. The solid, untextured batches of small meshes are placed on the CPU and go to GL together in a
/// few draw calls (see <see cref="PlacedMeshDrawer"/>); the others are one instanced draw call each. Only
/// dissolving renderers, whose threshold is per material, draw one by one.
/// After the meshes come the particles and then the world-space images, labels and sprites, all of them
/// quads blended over the picture: depth-tested against the meshes, writing no depth of their own.
/// </summary>
public sealed unsafe class DesktopRenderer : IDisposable
{
    private enum ShaderKind { Lit, Unlit, Dissolve }

    private readonly struct BatchKey : IEquatable<BatchKey>
    {
        public readonly GpuMesh Mesh;
        public readonly ShaderKind Shader;
        public readonly uint TextureId;
        public readonly bool Transparent;

        public BatchKey(GpuMesh mesh, ShaderKind shader, uint textureId, bool transparent)
        {
            Mesh = mesh;
            Shader = shader;
            TextureId = textureId;
            Transparent = transparent;
        }

        public bool Equals(BatchKey o) => ReferenceEquals(Mesh, o.Mesh) && Shader == o.Shader && TextureId == o.TextureId && Transparent == o.Transparent;
        public override bool Equals(object obj) => obj is BatchKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Mesh), (int)Shader, TextureId, Transparent);
    }

    private sealed class Batch
    {
        public BatchKey Key;
        public RL.Texture2D Texture;
        public Matrix4x4[] Instances = new Matrix4x4[16];
        public int Count;
        public int LastUsedFrame;
        /// <summary>This pass's pieces of the placed meshes' buffer holding the instances, when <see cref="Placed"/>.</summary>
        public bool Placed;
        public int FirstPiece, Pieces;
    }

    /// <summary>
    /// What a mesh renderer draws with, kept on it from frame to frame so that drawing it costs no look-up:
    /// good while its mesh, property block and the sweep's generation are the ones it was worked out for.
    /// </summary>
    private sealed class RendererBatches
    {
        public Mesh Mesh;
        public GpuMesh Gpu;
        public ShaderPropertySet Block;
        public int BlockTextures;
        public int Generation;
        public SlotBatches[] Slots;

        public bool Holds(Mesh mesh, ShaderPropertySet block, int generation) =>
            ReferenceEquals(Mesh, mesh) && Gpu.Version == mesh.Version && ReferenceEquals(Block, block)
            && (block == null || block.textureVersion == BlockTextures) && Generation == generation;
    }

    /// <summary>The batches of one material slot, solid and blended (a fading colour moves between them), made when first drawn.</summary>
    private struct SlotBatches
    {
        public Material Material;
        public string Shader;
        public int Queue;
        public int Textures;
        public ShaderKind Kind;
        public bool Plain;
        public bool QueuedTransparent;
        public Batch Opaque, Transparent;

        public readonly bool Holds(Material material) =>
            ReferenceEquals(Material, material) && ReferenceEquals(Shader, material.ShaderName)
            && Queue == material.RenderQueue && Textures == material.properties.textureVersion;
    }

    private struct SingleDraw
    {
        public GpuMesh Mesh;
        public Matrix4x4 Instance;
        public RL.Texture2D Texture;
        public float Dissolve;
        public Vector3 EdgeColor;
    }

    private sealed class TextBytes
    {
        public string Text;
        public byte[] Utf8 = new byte[64];
    }

    // How many renderers ahead of the one gathered each of its three fetches is asked for: far enough that
    // each is in by the time the next step reaches through it.
    private const int FetchRenderersAhead = 16, FetchPartsAhead = 10, FetchKeptAhead = 5;

    private const int SweepEveryFrames = 120;
    private const int UnusedFramesBeforeUnload = 600;

    /// <summary>
    /// A colour at least this opaque draws with the solid batches: a fade that ends at 1 may stop a rounding
    /// short of it, and drawing it blended would drop its depth and let things behind show through.
    /// </summary>
    private const float OpaqueAlpha = 0.999f;

    /// <summary>A screen text's letters stand apart by a tenth of its size: the spacing the default font is drawn for.</summary>
    private const float TextSizePerLetterGap = 10f;

    // GL's face-culling modes as the graphics layer numbers them.
    private const int CullFrontFaces = 0, CullBackFaces = 1;

    /// <summary>
    /// Beginning a 3D pass takes a camera, but its matrices are replaced by the world camera's at once:
    /// any camera serves, and this one never shows.
    /// </summary>
    private static readonly RL.Camera3D PlaceholderCamera = new(new Vector3(0f, 0f, -1f), Vector3.Zero, Vector3.UnitY, 60f, RL.CameraProjection.Perspective);

    private readonly RL.Shader _litShader, _dissolveShader;
    private RL.Material _litMaterial, _dissolveMaterial;
    private readonly RL.Texture2D _whiteTexture;
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _frameBatches = new();
    private readonly List<Mesh> _meshSweep = new();
    private readonly List<BatchKey> _batchSweep = new();
    private SingleDraw[] _singles = new SingleDraw[16];
    private int _singleCount;
    private readonly GpuTextures _textures = new();
    private readonly SourceSink _sink;
    private readonly Occluders _occluders = new();
    private readonly PointDrawer _points;
    private readonly PlacedMeshDrawer _placed;
    private readonly ParticlePass _particles;
    private readonly WorldUiPass _worldUi;
    private readonly UiPass _ui;
    private int _frame;
    /// <summary>Moves whenever the sweep lets meshes or batches go, so what renderers kept of them is worked out again.</summary>
    private int _generation;
    private bool _disposed;

    private readonly int _litLightDir, _litLightColor, _litAmbient, _litLighting;
    private readonly int _disLightDir, _disLightColor, _disAmbient, _disLighting, _disAmount, _disEdge;

    public DesktopRenderer()
    {
        _sink = new SourceSink(this);
        _litShader = LoadShader("lit mesh", LitShaderSource.Vertex, LitShaderSource.Fragment);
        _dissolveShader = LoadShader("dissolve", LitShaderSource.Vertex, LitShaderSource.DissolveFragment);
        _litMaterial = RL.Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _litShader;
        _dissolveMaterial = RL.Raylib.LoadMaterialDefault();
        _dissolveMaterial.Shader = _dissolveShader;
        _whiteTexture = _litMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Texture;

        _litLightDir = RL.Raylib.GetShaderLocation(_litShader, "lightDirection");
        _litLightColor = RL.Raylib.GetShaderLocation(_litShader, "lightColor");
        _litAmbient = RL.Raylib.GetShaderLocation(_litShader, "ambientColor");
        _litLighting = RL.Raylib.GetShaderLocation(_litShader, "lighting");
        _disLightDir = RL.Raylib.GetShaderLocation(_dissolveShader, "lightDirection");
        _disLightColor = RL.Raylib.GetShaderLocation(_dissolveShader, "lightColor");
        _disAmbient = RL.Raylib.GetShaderLocation(_dissolveShader, "ambientColor");
        _disLighting = RL.Raylib.GetShaderLocation(_dissolveShader, "lighting");
        _disAmount = RL.Raylib.GetShaderLocation(_dissolveShader, "dissolve");
        _disEdge = RL.Raylib.GetShaderLocation(_dissolveShader, "edgeColor");

        Quads = new QuadDrawer();
        _placed = new PlacedMeshDrawer();
        _points = PointDrawer.TryCreate();
        _particles = new ParticlePass(this, _points);
        _worldUi = new WorldUiPass(this);
        _ui = new UiPass(this);
    }

    /// <summary>Draws the quads of particles and the world-space UI.</summary>
    internal QuadDrawer Quads { get; }

    /// <summary>The large opaque blocks of the camera's pass being drawn, found as its batches were collected.</summary>
    internal Occluders Occluders => _occluders;

    /// <summary>
    /// Batches of meshes the last <see cref="Draw"/> drew: one for each mesh, shading, texture and transparency
    /// seen, whatever the colours, and one for each dissolving renderer. Each was one draw call; the solid,
    /// untextured batches of small meshes now share a few (see <see cref="LastGlMeshDrawCalls"/>).
    /// </summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>The draw calls the last <see cref="Draw"/> handed to GL for its meshes' batches.</summary>
    public int LastGlMeshDrawCalls { get; private set; }

    /// <summary>
    /// Whether the solid, untextured batches of small meshes are placed on the CPU and drawn from one buffer
    /// (the default) rather than drawn instanced one by one; both show the same picture.
    /// </summary>
    public bool PlacesSmallMeshes { get; set; } = true;

    /// <summary>Mesh instances drawn by the last <see cref="Draw"/>.</summary>
    public int LastInstances { get; private set; }

    /// <summary>Mesh renderers the last <see cref="Draw"/> left out, lying wholly inside a large opaque solid its camera saw from outside.</summary>
    public int LastEnclosedRenderers { get; private set; }

    /// <summary>
    /// Seconds the last <see cref="Draw"/> spent gathering mesh renderers and custom sources into their
    /// batches, over every camera: the CPU cost per instance, apart from handing the batches to GL.
    /// </summary>
    public double LastCollectSeconds { get; private set; }

    /// <summary>Draw calls of particles issued by the last <see cref="Draw"/>: one per particle texture seen by a camera.</summary>
    public int LastParticleDrawCalls { get; private set; }

    /// <summary>Particles drawn by the last <see cref="Draw"/>.</summary>
    public int LastParticles { get; private set; }

    /// <summary>Particles left out by the last <see cref="Draw"/> for lying wholly inside a large opaque block.</summary>
    public int LastEnclosedParticles { get; private set; }

    /// <summary>Draw calls of world-space images, labels and sprites issued by the last <see cref="Draw"/>.</summary>
    public int LastWorldUiDrawCalls { get; private set; }

    /// <summary>World-space images, labels and sprites drawn by the last <see cref="Draw"/>.</summary>
    public int LastWorldUiQuads { get; private set; }

    /// <summary>World-space images, labels and sprites left out by the last <see cref="Draw"/> for lying wholly inside a large opaque block.</summary>
    public int LastEnclosedWorldUiQuads { get; private set; }

    /// <summary>Distinct label strings drawn into the label atlas, which every label saying one of them shares.</summary>
    public int CachedLabelStrings => _worldUi.CachedTexts;

    /// <summary>UI fills, pictures and text runs drawn by the last <see cref="Draw"/>.</summary>
    public int LastUiCommands => _ui.LastCommands;

    /// <summary>The GPU texture showing <paramref name="texture"/> (an image or a camera's target), for other desktop layers such as the UI; its first row is the bottom one.</summary>
    public RL.Texture2D GetGpuTexture(Texture texture) => texture == null ? default : _textures.Get(texture, _frame);

    /// <summary>Reads back what the GPU holds for <paramref name="texture"/> (a camera's target, say), row 0 at the top; null when it has none yet.</summary>
    public FrameCapture CaptureTexture(Texture texture)
    {
        var gpu = GetGpuTexture(texture);
        if (gpu.Id == 0) return null;
        var image = RL.Raylib.LoadImageFromTexture(gpu);
        // Textures hold their bottom row first, images and camera pictures alike.
        RL.Raylib.ImageFlipVertical(ref image);
        RL.Raylib.ImageFormat(ref image, RL.PixelFormat.UncompressedR8G8B8A8);
        return FrameCapture.TakeImage(image);
    }

    private static RL.Shader LoadShader(string name, string vertex, string fragment)
    {
        var shader = CompiledShader.Load(name, vertex, fragment);
        // Instanced draws feed the per-instance matrix through the model-matrix slot.
        shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(shader, InstanceShaderSource.TransformAttribute);
        return shader;
    }

    /// <summary>Draws one frame of <paramref name="world"/> into the current framebuffer of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(World world, int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var registry = world.Rendering;
        _frame++;
        LastDrawCalls = 0;
        LastGlMeshDrawCalls = 0;
        LastInstances = 0;
        LastEnclosedRenderers = 0;
        LastParticleDrawCalls = 0;
        LastParticles = 0;
        LastEnclosedParticles = 0;
        LastWorldUiDrawCalls = 0;
        LastWorldUiQuads = 0;
        LastEnclosedWorldUiQuads = 0;
        LastCollectSeconds = 0;

        var cameras = registry.cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.TargetTexture == null || !cam.IsActiveAndEnabled) continue;
            if (!_textures.TryGetTarget(cam.TargetTexture, _frame, out var target)) continue;
            RL.Raylib.BeginTextureMode(target);
            RL.Raylib.ClearBackground(ToRaylib(cam.BackgroundColor));
            DrawScene(world, cam, target.Texture.Width, target.Texture.Height);
            RL.Raylib.EndTextureMode();
        }

        var main = registry.MainCamera;
        RL.Raylib.ClearBackground(main != null ? ToRaylib(main.BackgroundColor) : new RL.Color(0, 0, 0, 255));
        if (main != null) DrawScene(world, main, width, height);
        DrawTexts(registry, width, height);
        _ui.Draw(world.UiIfMade);

        if (_frame % SweepEveryFrames == 0) Sweep();
    }

    private void DrawScene(World world, Camera cam, int width, int height)
    {
        var registry = world.Rendering;
        float aspect = height > 0 ? (float)width / height : 1f;
        // Our matrices use row vectors; the GL side reads them transposed.
        var projection = Matrix4x4.Transpose(cam.ProjectionMatrixFor(aspect));
        var view = Matrix4x4.Transpose(cam.ViewMatrix);

        long collectStart = Stopwatch.GetTimestamp();
        CollectBatches(registry, cam, aspect);
        LastCollectSeconds += Stopwatch.GetElapsedTime(collectStart).TotalSeconds;
        SetLight(registry.MainLight);

        RL.Raylib.BeginMode3D(PlaceholderCamera);
        RL.Rlgl.SetMatrixProjection(projection);
        RL.Rlgl.SetMatrixModelView(view);
        // The view mirrors the picture once (our world is left-handed), so the faces that wind clockwise
        // on screen are the front ones: cull the other side from GL's default.
        RL.Rlgl.SetCullFace(CullFrontFaces);

        StagePlaced();
        DrawSolids();
        RL.Rlgl.DisableDepthMask();
        for (int i = 0; i < _frameBatches.Count; i++)
        {
            var b = _frameBatches[i];
            if (b.Key.Transparent) DrawBatch(b);
        }
        RL.Rlgl.EnableDepthMask();
        for (int i = 0; i < _singleCount; i++) DrawSingle(ref _singles[i]);

        // The solids are handed on first, so software GL's threads fill them in while this one gathers the
        // particles and labels. Gathered before any of them draws: a label seen for the first time uploads
        // its texture here, and the pass's quads and points are written to GL in one go (writing into a
        // buffer that queued draws still read makes software GL finish them all first). Gathered before the
        // solids were handed on, the labels' draw was measured waiting for all of them to be filled in.
        GlFlush.Now();
        Quads.BeginPass();
        _points?.BeginPass();
        _particles.Collect(world.Particles, cam, cam.ViewMatrix * cam.ProjectionMatrixFor(aspect), width, height, _frame);
        _worldUi.Collect(world.WorldUi, cam, _frame);
        Quads.Upload();
        _points?.Upload();

        RL.Rlgl.DisableDepthMask();
        _particles.Draw();
        _worldUi.Draw();
        RL.Rlgl.EnableDepthMask();
        LastParticleDrawCalls += _particles.LastDrawCalls;
        LastParticles += _particles.LastParticles;
        LastEnclosedParticles += _particles.LastEnclosed;
        LastWorldUiDrawCalls += _worldUi.LastDrawCalls;
        LastWorldUiQuads += _worldUi.LastQuads;
        LastEnclosedWorldUiQuads += _worldUi.LastEnclosed;

        RL.Raylib.EndMode3D();
        RL.Rlgl.SetCullFace(CullBackFaces);
    }

    /// <summary>Places the instances of the solid, untextured batches of small meshes, in drawing order, and writes them to GL.</summary>
    private void StagePlaced()
    {
        _placed.BeginPass();
        for (int i = 0; i < _frameBatches.Count; i++)
        {
            var b = _frameBatches[i];
            b.Placed = PlacesSmallMeshes && !b.Key.Transparent && b.Key.Shader != ShaderKind.Dissolve && b.Texture.Id == _whiteTexture.Id
                && PlacedMeshDrawer.Places(b.Key.Mesh);
            if (b.Placed) (b.FirstPiece, b.Pieces) = _placed.Stage(b.Key.Mesh, b.Instances, b.Count);
        }
        _placed.Upload();
    }

    /// <summary>
    /// The solid batches in the order they were gathered: neighbours placed on the CPU with one shading go in
    /// one draw (their pieces follow each other in the buffer), the others as instanced draws between them.
    /// </summary>
    private void DrawSolids()
    {
        int runFirst = 0, runPieces = 0;
        bool runLit = false;
        for (int i = 0; i < _frameBatches.Count; i++)
        {
            var b = _frameBatches[i];
            if (b.Key.Transparent) continue;
            if (!b.Placed)
            {
                runPieces = DrawPlacedRun(runFirst, runPieces, runLit);
                DrawBatch(b);
                continue;
            }
            bool lit = b.Key.Shader != ShaderKind.Unlit;
            if (runPieces > 0 && (lit != runLit || b.FirstPiece != runFirst + runPieces)) runPieces = DrawPlacedRun(runFirst, runPieces, runLit);
            if (runPieces == 0)
            {
                runFirst = b.FirstPiece;
                runLit = lit;
            }
            runPieces += b.Pieces;
            LastInstances += b.Count;
            LastDrawCalls++;
        }
        DrawPlacedRun(runFirst, runPieces, runLit);
    }

    /// <summary>Draws a run of placed pieces; returns the pieces left to draw, none.</summary>
    private int DrawPlacedRun(int first, int pieces, bool lit)
    {
        if (pieces > 0) LastGlMeshDrawCalls += _placed.Draw(first, pieces, lit);
        return 0;
    }

    private void CollectBatches(RenderRegistry registry, Camera camera, float aspect)
    {
        for (int i = 0; i < _frameBatches.Count; i++) _frameBatches[i].Count = 0;
        _frameBatches.Clear();
        _singleCount = 0;

        var renderers = registry.renderers;
        FindOccluders(renderers, camera, aspect);
        int count = renderers.Count;
        for (int i = 0; i < count; i++)
        {
            // A busy arena's renderers, their objects, transforms and what is kept of them lie all over the
            // heap, and gathering each waits on them: the renderers a few places on are fetched while this one
            // is gathered, then what they point to, then what that points to, each once its holder is in.
            if (i + FetchRenderersAhead < count) CacheHints.PrefetchObject(renderers[i + FetchRenderersAhead], Renderer.DrawnReadBytes);
            if (i + FetchPartsAhead < count) renderers[i + FetchPartsAhead].PrefetchDrawn();
            if (i + FetchKeptAhead < count) PrefetchKept(renderers[i + FetchKeptAhead]);
            if (renderers[i] is not MeshRenderer renderer || !renderer.IsVisible) continue;
            if ((camera.CullingMask & (1 << renderer.GameObject.Layer)) == 0) continue;
            var mesh = renderer.Filter?.SharedMesh;
            if (mesh == null) continue;
            if (renderer.backendState is not RendererBatches kept || !kept.Holds(mesh, renderer.Block, _generation))
                renderer.backendState = kept = KeepBatches(renderer, mesh);
            var gpu = kept.Gpu;
            gpu.LastUsedFrame = _frame;
            if (gpu.IsEmpty) continue;
            var localToWorld = renderer.Transform.LocalToWorld;
            if (_occluders.Count > 0 && _occluders.Hides(localToWorld, gpu.BoundsMin, gpu.BoundsMax))
            {
                LastEnclosedRenderers++;
                continue;
            }
            var model = Matrix4x4.Transpose(localToWorld);

            int slots = renderer.MaterialCount;
            if (kept.Slots.Length != slots) kept.Slots = new SlotBatches[slots];
            for (int slot = 0; slot < slots; slot++)
            {
                var material = renderer.MaterialAt(slot);
                if (material == null) continue;
                ref var s = ref kept.Slots[slot];
                if (!s.Holds(material)) s = KeepSlot(renderer, slot, material);
                if (!s.Plain)
                {
                    float dissolve = s.Kind == ShaderKind.Dissolve ? renderer.DrawFloat(slot, "_Dissolve") : 0f;
                    AddInstance(gpu, material, model, renderer.DrawColor(slot), renderer.DrawTexture(slot), dissolve);
                    continue;
                }
                var color = renderer.DrawColor(slot);
                var batch = s.QueuedTransparent || color.A < OpaqueAlpha
                    ? s.Transparent ??= BatchFor(new BatchKey(gpu, s.Kind, _whiteTexture.Id, true))
                    : s.Opaque ??= BatchFor(new BatchKey(gpu, s.Kind, _whiteTexture.Id, false));
                AddToBatch(batch, model, color, _whiteTexture);
            }
        }

        var sources = registry.sources;
        for (int i = 0; i < sources.Count; i++)
        {
            try { sources[i].CollectInstances(camera, _sink); }
            catch (Exception ex) { World.Current?.ReportFailure(ex); } // one broken effect must not stop the picture
        }
    }

    /// <summary>The last of the fetches ahead of gathering a renderer: its kept slots and world matrix, reached through what came in before.</summary>
    private static void PrefetchKept(Renderer renderer)
    {
        if (renderer.backendState is RendererBatches kept) CacheHints.Prefetch(kept.Slots, 1);
        renderer.Transform.PrefetchWorldMatrix();
    }

    /// <summary>
    /// The large opaque convex solids <paramref name="camera"/> sees from outside this pass: renderers of one
    /// plain solid colour, drawn with the solid batches as they were last frame (one seen for the first time
    /// hides nothing until the next).
    /// </summary>
    private void FindOccluders(EnrolmentList<Renderer> renderers, Camera camera, float aspect)
    {
        _occluders.Begin(camera, aspect);
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer renderer || renderer.backendState is not RendererBatches kept) continue;
            var solid = kept.Gpu?.Solid;
            if (solid == null || kept.Gpu.MinSide < Occluders.MinMeshSide || kept.Slots.Length != 1 || renderer.MaterialCount != 1 || !renderer.IsVisible) continue;
            if ((camera.CullingMask & (1 << renderer.GameObject.Layer)) == 0) continue;
            var mesh = renderer.Filter?.SharedMesh;
            var material = renderer.MaterialAt(0);
            if (mesh == null || material == null || !kept.Holds(mesh, renderer.Block, _generation)) continue;
            ref var slot = ref kept.Slots[0];
            if (!slot.Holds(material) || !slot.Plain || slot.QueuedTransparent || renderer.DrawColor(0).A < OpaqueAlpha) continue;
            _occluders.TryAdd(solid, renderer.Transform.LocalToWorld, kept.Gpu.BoundsMin, kept.Gpu.BoundsMax);
            if (_occluders.Count == Occluders.MaxOccluders) break;
        }
    }

    /// <summary>Files one instance (model matrix already transposed for GL) under its batch.</summary>
    private void AddInstance(GpuMesh gpu, Material material, in Matrix4x4 model, Color color, Texture texture, float dissolve)
    {
        var gpuTexture = texture != null ? _textures.Get(texture, _frame) : _whiteTexture;
        if (gpuTexture.Id == 0) gpuTexture = _whiteTexture;

        var kind = KindOf(material.ShaderName);
        if (kind == ShaderKind.Dissolve)
        {
            if (_singleCount == _singles.Length) Array.Resize(ref _singles, _singleCount * 2);
            var instance = model;
            instance.M41 = color.R;
            instance.M42 = color.G;
            instance.M43 = color.B;
            instance.M44 = color.A;
            var edge = material.GetColor("_EdgeColor");
            _singles[_singleCount++] = new SingleDraw
            {
                Mesh = gpu,
                Instance = instance,
                Texture = gpuTexture,
                Dissolve = dissolve,
                EdgeColor = new Vector3(edge.R, edge.G, edge.B),
            };
            return;
        }
        bool transparent = material.RenderQueue >= Material.FirstTransparentRenderQueue || color.A < OpaqueAlpha;
        AddToBatch(BatchFor(new BatchKey(gpu, kind, gpuTexture.Id, transparent)), model, color, gpuTexture);
    }

    private Batch BatchFor(BatchKey key)
    {
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new Batch { Key = key };
            _batches[key] = batch;
        }
        return batch;
    }

    /// <summary>Writes one instance (model matrix already transposed for GL) with its colour in the bottom row.</summary>
    private void AddToBatch(Batch batch, in Matrix4x4 model, Color color, RL.Texture2D texture)
    {
        if (batch.Count == 0)
        {
            batch.Texture = texture;
            batch.LastUsedFrame = _frame;
            _frameBatches.Add(batch);
        }
        if (batch.Count == batch.Instances.Length) Array.Resize(ref batch.Instances, batch.Count * 2);
        ref var instance = ref batch.Instances[batch.Count++];
        instance = model;
        instance.M41 = color.R;
        instance.M42 = color.G;
        instance.M43 = color.B;
        instance.M44 = color.A;
    }

    /// <summary>
    /// Works out anew what a renderer draws with: its mesh on the GPU, and its slots' batches as they are
    /// needed. Refills what the renderer kept, so a block set every frame costs a look-up but no allocation.
    /// </summary>
    private RendererBatches KeepBatches(MeshRenderer renderer, Mesh mesh)
    {
        var kept = renderer.backendState as RendererBatches ?? new RendererBatches { Slots = new SlotBatches[renderer.MaterialCount] };
        var block = renderer.Block;
        kept.Mesh = mesh;
        kept.Gpu = GetMesh(mesh);
        kept.Block = block;
        kept.BlockTextures = block?.textureVersion ?? 0;
        kept.Generation = _generation;
        Array.Clear(kept.Slots);
        return kept;
    }

    private static SlotBatches KeepSlot(MeshRenderer renderer, int slot, Material material)
    {
        var kind = KindOf(material.ShaderName);
        return new SlotBatches
        {
            Material = material,
            Shader = material.ShaderName,
            Queue = material.RenderQueue,
            Textures = material.properties.textureVersion,
            Kind = kind,
            // Dissolving and textured slots go the long way: they are few, and their textures may change under them.
            Plain = kind != ShaderKind.Dissolve && renderer.DrawTexture(slot) == null,
            QueuedTransparent = material.RenderQueue >= Material.FirstTransparentRenderQueue,
        };
    }

    /// <summary>Hands the instances of custom sources (particles and the like) to the batches.</summary>
    private sealed class SourceSink : RenderInstanceSink
    {
        private readonly DesktopRenderer _owner;
        public SourceSink(DesktopRenderer owner) => _owner = owner;

        public override void Add(Mesh mesh, Material material, in Matrix4x4 localToWorld, Color color)
        {
            if (mesh == null || material == null) return;
            var gpu = _owner.GetMesh(mesh);
            if (gpu.IsEmpty) return;
            float dissolve = material.ShaderName == Material.DissolveShader ? material.GetFloat("_Dissolve") : 0f;
            _owner.AddInstance(gpu, material, Matrix4x4.Transpose(localToWorld), color, material.MainTexture, dissolve);
        }
    }

    private GpuMesh GetMesh(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = GpuMesh.Upload(mesh);
            _meshes[mesh] = gpu;
        }
        else if (gpu.Version != mesh.Version) gpu.Refresh(mesh);
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    private void DrawBatch(Batch b)
    {
        fixed (Matrix4x4* instances = b.Instances)
            DrawInstances(b.Key.Mesh, b.Texture, b.Key.Shader != ShaderKind.Unlit, instances, b.Count);
        LastDrawCalls++;
        LastGlMeshDrawCalls++;
        LastInstances += b.Count;
    }

    /// <summary>One instanced draw with the lit shader (lighting off when not <paramref name="lit"/>).</summary>
    private void DrawInstances(GpuMesh mesh, RL.Texture2D texture, bool lit, Matrix4x4* instances, int count)
    {
        ref var material = ref _litMaterial;
        RL.Raylib.SetShaderValue(_litShader, _litLighting, lit ? 1f : 0f, RL.ShaderUniformDataType.Float);
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = texture;
        RL.Raylib.DrawMeshInstanced(mesh.Mesh, material, instances, count);
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = _whiteTexture;
    }

    private void DrawSingle(ref SingleDraw d)
    {
        RL.Raylib.SetShaderValue(_dissolveShader, _disLighting, 1f, RL.ShaderUniformDataType.Float);
        RL.Raylib.SetShaderValue(_dissolveShader, _disAmount, d.Dissolve, RL.ShaderUniformDataType.Float);
        RL.Raylib.SetShaderValue(_dissolveShader, _disEdge, d.EdgeColor, RL.ShaderUniformDataType.Vec3);
        _dissolveMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = d.Texture;
        var instance = d.Instance;
        RL.Raylib.DrawMeshInstanced(d.Mesh.Mesh, _dissolveMaterial, &instance, 1);
        _dissolveMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = _whiteTexture;
        LastDrawCalls++;
        LastGlMeshDrawCalls++;
        LastInstances++;
    }

    private void SetLight(Light light)
    {
        Vector3 direction, color, ambient;
        if (light != null)
        {
            direction = MathUtil.Normalized(light.Direction);
            color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            ambient = new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B);
        }
        else
        {
            // No light: surfaces show their plain colour.
            direction = -Vector3.UnitY;
            color = Vector3.Zero;
            ambient = Vector3.One;
        }
        RL.Raylib.SetShaderValue(_litShader, _litLightDir, direction, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(_litShader, _litLightColor, color, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(_litShader, _litAmbient, ambient, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(_dissolveShader, _disLightDir, direction, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(_dissolveShader, _disLightColor, color, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(_dissolveShader, _disAmbient, ambient, RL.ShaderUniformDataType.Vec3);
        _placed.SetLight(direction, color, ambient);
    }

    private void DrawTexts(RenderRegistry registry, int width, int height)
    {
        var texts = registry.texts;
        if (texts.Count == 0) return;
        var font = RL.Raylib.GetFontDefault();
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!t.IsActiveAndEnabled || string.IsNullOrEmpty(t.Text)) continue;
            if (t.backendState is not TextBytes cache) t.backendState = cache = new TextBytes();
            if (!ReferenceEquals(cache.Text, t.Text) && !string.Equals(cache.Text, t.Text, StringComparison.Ordinal)) Encode(cache, t.Text);
            cache.Text = t.Text;

            float size = MathF.Max(1f, t.PixelSizeFor(height));
            float spacing = MathF.Max(1f, size / TextSizePerLetterGap);
            fixed (byte* utf8 = cache.Utf8)
            {
                var extent = RL.Raylib.MeasureTextEx(font, (sbyte*)utf8, size, spacing);
                var position = new Vector2(t.Anchor.X * width - extent.X * 0.5f, t.Anchor.Y * height - extent.Y * 0.5f);
                RL.Raylib.DrawTextEx(font, (sbyte*)utf8, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), size, spacing, ToRaylib(t.Color));
            }
        }
    }

    private static void Encode(TextBytes cache, string text)
    {
        int n = Encoding.UTF8.GetByteCount(text);
        if (cache.Utf8.Length < n + 1) cache.Utf8 = new byte[Math.Max(n + 1, cache.Utf8.Length * 2)];
        Encoding.UTF8.GetBytes(text, 0, text.Length, cache.Utf8, 0);
        cache.Utf8[n] = 0;
    }

    private static ShaderKind KindOf(string shaderName) => shaderName switch
    {
        Material.DissolveShader => ShaderKind.Dissolve,
        Material.UnlitShader => ShaderKind.Unlit,
        _ => ShaderKind.Lit,
    };

    internal static RL.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Lets go of meshes and textures that were destroyed or have not been drawn for a while.</summary>
    private void Sweep()
    {
        _meshSweep.Clear();
        foreach (var (mesh, gpu) in _meshes)
            if (mesh == null || _frame - gpu.LastUsedFrame > UnusedFramesBeforeUnload) _meshSweep.Add(mesh);
        _batchSweep.Clear();
        foreach (var (key, batch) in _batches)
            if (_frame - batch.LastUsedFrame > UnusedFramesBeforeUnload) _batchSweep.Add(key);
        if (_meshSweep.Count > 0)
        {
            _generation++;
            foreach (var mesh in _meshSweep)
            {
                var gpu = _meshes[mesh];
                foreach (var key in _batches.Keys)
                    if (ReferenceEquals(key.Mesh, gpu)) _batchSweep.Add(key);
                gpu.Dispose();
                _meshes.Remove(mesh);
            }
            _meshSweep.Clear();
        }
        if (_batchSweep.Count > 0) _generation++;
        foreach (var key in _batchSweep) _batches.Remove(key);
        _batchSweep.Clear();
        _textures.Sweep(_frame, UnusedFramesBeforeUnload);
        _particles.Sweep(_frame, UnusedFramesBeforeUnload);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var gpu in _meshes.Values) gpu.Dispose();
        _meshes.Clear();
        _batches.Clear();
        _frameBatches.Clear();
        _particles.Dispose();
        _worldUi.Dispose();
        _ui.Dispose();
        Quads.Dispose();
        _placed.Dispose();
        _points?.Dispose();
        _textures.Dispose();
        // Unloading a material unloads its shader; the default texture stays with the GL context.
        _litMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = _whiteTexture;
        _dissolveMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = _whiteTexture;
        RL.Raylib.UnloadMaterial(_litMaterial);
        RL.Raylib.UnloadMaterial(_dissolveMaterial);
    }
}
