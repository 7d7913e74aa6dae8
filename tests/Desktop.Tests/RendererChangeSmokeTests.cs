/*
 * Runs one world through a list of changes and checks a picture after each, all in the same host
 * so that whatever the renderer keeps between frames stays in play. Every entry of Changes pairs
 * an edit of the Stage with a predicate on the next picture. The entries build on each other: each
 * starts from the state the previous one left, so reordering or removing one alters what the later
 * ones see.
 */
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// The renderer keeps each mesh renderer's batches from frame to frame; whatever changes on the renderer,
/// its material or its mesh between two frames, the next picture shows the change.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RendererChangeSmokeTests
{
    private readonly WindowFixture _window;

    public RendererChangeSmokeTests(WindowFixture window) => _window = window;

    private static bool Reddish(byte r, byte g, byte b) => r > 40 && g < r / 4 && b < r / 4;
    private static bool Greenish(byte r, byte g, byte b) => g > 40 && r < g / 4 && b < g / 4;
    private static bool Bluish(byte r, byte g, byte b) => b > 40 && r < b / 4 && g < b / 4;
    /// <summary>
    /// A looser test than the colour ones: any channel above 20 counts, so zero such pixels means
    /// the box has vanished into the black background.
    /// </summary>
    private static bool Lit(byte r, byte g, byte b) => r > 20 || g > 20 || b > 20;

    /// <summary>
    /// Filled in by the scene's callback and then edited by the entries of Changes; its fields are
    /// null until the world has booted.
    /// </summary>
    private sealed class Stage
    {
        public MeshRenderer Box;
        public Material Other;
    }

    // Each change is made after the last picture, in this order, and checked on the picture after it.
    private static readonly (string Change, Action<Stage> Make, Func<FrameCapture, int, bool> Shows)[] Changes =
    {
        ("nothing yet: the shared material's red", _ => { }, (f, _) => f.Count(Reddish) > 5000),
        ("the shared material turned green", s => s.Box.SharedMaterial.Color = Color.Green, (f, _) => f.Count(Greenish) > 5000 && f.Count(Reddish) == 0),
        ("another material, blue, in the slot", s => s.Box.SharedMaterial = s.Other, (f, _) => f.Count(Bluish) > 5000 && f.Count(Greenish) == 0),
        ("a block's red over the material", s =>
        {
            var block = new MaterialPropertyBlock();
            block.SetColor("_BaseColor", Color.Red);
            // The material underneath stays blue, which is what the next entry expects to see
            // again once the block is gone.
            s.Box.SetPropertyBlock(block);
        }, (f, _) => f.Count(Reddish) > 5000 && f.Count(Bluish) == 0),
        ("the block taken off", s => s.Box.SetPropertyBlock(null), (f, _) => f.Count(Bluish) > 5000),
        ("a mesh twice the size", s => s.Box.GetComponent<MeshFilter>().SharedMesh = MeshFactory.Box(2f), (f, before) => f.Count(Bluish) > before * 3),
        ("a white texture on a white material", s =>
        {
            var texture = new Texture2D(2, 2);
            // i % 2 and i / 2 walk the four texels (0,0), (1,0), (0,1) and (1,1).
            for (int i = 0; i < 4; i++) texture.SetPixel(i % 2, i / 2, Color.Green);
            texture.Apply();
            // White leaves the texture's colour unchanged when the two are multiplied; the earlier
            // blue would have cancelled its green.
            s.Other.Color = Color.White;
            s.Other.MainTexture = texture;
        }, (f, _) => f.Count(Greenish) > 5000 && f.Count(Bluish) == 0),
        ("the material dissolved all the way", s =>
        {
            s.Other.ShaderName = Material.DissolveShader;
            s.Other.SetFloat("_Dissolve", 1f);
        }, (f, _) => f.Count(Lit) == 0),
    };

    [DisplayFact]
    public void Each_change_to_a_renderer_its_material_or_its_mesh_shows_in_the_next_picture()
    {
        var failures = new List<string>();
        _window.OnWindowThread(window =>
        {
            var stage = new Stage();
            var world = new World(seed: 1, platform: RuntimePlatform.Desktop);
            world.Scenes.Register(0, "Changes", _ =>
            {
                var cam = new GameObject("Camera").AddComponent<Camera>();
                cam.Transform.Position = new System.Numerics.Vector3(0f, 0f, -6f);
                cam.BackgroundColor = Color.Black;
                new GameObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(30f, 20f, 0f);
                stage.Box = RenderSmokeTests.AddBox("Box", MeshFactory.Box(1f), Color.Red, System.Numerics.Vector3.Zero);
                stage.Other = new Material { Color = Color.Blue };
            });
            world.Boot(0);
            using var host = new DesktopHost(world, window);
            // A few frames are drawn before the first change, so that later edits meet a renderer
            // that has already drawn this box.
            host.Run(3);
            int lastCount = 0;
            foreach (var (change, make, shows) in Changes)
            {
                // The edit runs inside the world's scope, which is closed again before the host
                // draws the next frames.
                using (world.Enter()) make(stage);
                FrameCapture picture = null;
                host.Run(2, frame => { if (frame == 1) picture = host.Capture(); });
                // Failures are collected by name instead of asserted here, so one run reports
                // every change that did not show.
                if (!shows(picture, lastCount)) failures.Add(change);
                // Only the mesh entry reads this count. Its near face doubles in width and moves
                // from 5.5 to 5 units away, so it grows by (2 * 5.5 / 5)² = 4.84 in area, well
                // over the factor of 3 asked for.
                lastCount = picture.Count(Bluish);
            }
            WindowFixture.ThrowOnFailures(world);
        });
        Assert.Empty(failures);
    }
}
