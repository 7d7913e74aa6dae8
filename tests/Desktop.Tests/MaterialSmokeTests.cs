/*
 * Draws small hand-built scenes and judges them by counting coloured pixels or reading single
 * ones. Each test passes a scene-building callback to the window fixture's CaptureScene and gets
 * the finished frame back; two of them also pass a callback that reads the renderer through the
 * host. CameraAndLight gives every scene the same view from z = -6, and the expected pixel sizes
 * in the assertions rest on that distance.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>Real pixels of the material paths beside plain colour: dissolving, base maps, cameras filming into textures.</summary>
[Collection(WindowCollection.Name)]
public sealed class MaterialSmokeTests
{
    private readonly WindowFixture _window;

    public MaterialSmokeTests(WindowFixture window) => _window = window;

    /// <summary>
    /// Compares channels by ratio, so shaded faces still count while white and black do not: (200,
    /// 40, 40) passes because 40 is below 50. The quarter is a whole number, so (41, 10, 0) fails,
    /// as 10 is not below 10.
    /// </summary>
    private static bool Reddish(byte r, byte g, byte b) => r > 40 && g < r / 4 && b < r / 4;
    private static bool Greenish(byte r, byte g, byte b) => g > 40 && r < g / 4 && b < g / 4;

    private static void CameraAndLight()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -6f);
        cam.BackgroundColor = Color.Black;
        new GameObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(30f, 20f, 0f);
    }

    [DisplayFact]
    public void A_dissolve_of_zero_shows_all_of_the_box_half_shows_part_and_one_shows_none()
    {
        var counts = new Dictionary<float, int>();
        foreach (float amount in new[] { 0f, 0.5f, 1f })
        {
            var frame = _window.CaptureScene(world =>
            {
                CameraAndLight();
                var box = RenderSmokeTests.AddBox("Dissolving", MeshFactory.Box(2f), Color.Red, Vector3.Zero);
                box.Material = new Material(Material.DissolveShader) { Color = Color.Red };
                // The edge gets the same red as the body, so pixels it colours still count as
                // Reddish.
                box.Material.SetColor("_EdgeColor", Color.Red);
                box.Material.SetFloat("_Dissolve", amount);
            }, frames: 2, $"dissolve-{amount:0.0}.png");
            counts[amount] = frame.Count(Reddish);
        }
        // The front face is about 248 pixels a side, some 61500 in all, so the limit leaves ample
        // room.
        Assert.True(counts[0f] > 20000, $"whole box: {counts[0f]} pixels");
        // The bounds follow the measured whole box: with 60000 pixels at zero, half must show
        // between 6000 and 54000.
        Assert.InRange(counts[0.5f], counts[0f] / 10, counts[0f] * 9 / 10);
        Assert.Equal(0, counts[1f]);
    }

    [DisplayFact]
    public void A_base_map_is_drawn_upright_on_the_box_tinted_by_the_main_colour()
    {
        var frame = _window.CaptureScene(world =>
        {
            CameraAndLight();
            var tex = new Texture2D(2, 2);
            tex.SetPixel(0, 0, Color.Red);    // bottom left
            tex.SetPixel(1, 0, Color.Green);  // bottom right
            tex.SetPixel(0, 1, Color.Blue);   // top left
            tex.SetPixel(1, 1, Color.White);  // top right
            tex.Apply();
            // The yellow tint multiplies each channel and so removes blue: red and green texels
            // keep their colour, blue turns black and white turns yellow.
            var box = RenderSmokeTests.AddBox("Textured", MeshFactory.Box(2f), new Color(1f, 1f, 0f), Vector3.Zero);
            box.SharedMaterial.MainTexture = tex;
        }, frames: 2, "base-map.png");

        // The front face is 2 units wide, 5 units away: the middle of each quarter is 62 pixels off centre.
        var bottomLeft = frame.GetPixel32(640 - 62, 360 + 62);
        var bottomRight = frame.GetPixel32(640 + 62, 360 + 62);
        var topLeft = frame.GetPixel32(640 - 62, 360 - 62);
        var topRight = frame.GetPixel32(640 + 62, 360 - 62);
        // The middle of a quarter is also the middle of a texel, so blending with its neighbours
        // does not blur these readings.
        Assert.True(Reddish(bottomLeft.R, bottomLeft.G, bottomLeft.B), $"bottom left {bottomLeft}");
        Assert.True(Greenish(bottomRight.R, bottomRight.G, bottomRight.B), $"bottom right {bottomRight}");
        Assert.True(topLeft.R < 40 && topLeft.G < 40 && topLeft.B < 40, $"blue tinted yellow is black, top left {topLeft}");
        Assert.True(topRight.R > 200 && topRight.G > 200 && topRight.B < 40, $"white tinted yellow is yellow, top right {topRight}");
    }

    [DisplayFact]
    public void A_camera_with_a_target_texture_films_into_it_and_leaves_the_screen_to_the_main_camera()
    {
        RenderTexture target = null;
        FrameCapture filmed = null;
        var screen = _window.CaptureScene(world =>
        {
            CameraAndLight();
            // At x = 100 the box is out of the main camera's sight, so any red on the screen must
            // have come from the lens.
            RenderSmokeTests.AddBox("Seen only by the lens", MeshFactory.Box(1f), Color.Red, new Vector3(100f, 0f, 0f));
            var lens = new GameObject("Lens").AddComponent<Camera>();
            lens.Transform.Position = new Vector3(100f, 0f, -5f);
            lens.Orthographic = true;
            // The size is half the view's height: 2 units over 64 rows make 32 pixels a unit, and
            // the box should cover 32 by 32, or 1024, pixels. The range below allows 900 to 1156.
            lens.OrthographicSize = 1f;
            lens.BackgroundColor = Color.Green;
            lens.Depth = 10f;
            target = new RenderTexture(128, 64);
            lens.TargetTexture = target;
        }, frames: 2, "target-texture-screen.png", host => filmed = host.Renderer.CaptureTexture(target));

        Assert.Equal(0, screen.Count(Reddish) + screen.Count(Greenish));
        Assert.NotNull(filmed);
        Assert.True(target.IsCreated);
        Assert.Equal((128, 64), (filmed.Width, filmed.Height));
        // Orthographic size 1 over 64 pixels: the unit box fills the middle 32 rows, on green.
        Assert.InRange(filmed.Count(Reddish), 30 * 30, 34 * 34);
        // At least 7027 of the 8192 pixels must be background: all of them less the largest box
        // allowed and 10 to spare.
        Assert.True(filmed.Count(Greenish) > 128 * 64 - 34 * 34 - 10);
        // Row 2 is well above the box, which fills rows 16 to 47.
        var top = filmed.GetPixel32(64, 2);
        Assert.True(Greenish(top.R, top.G, top.B), $"the top rows show the background, got {top}");
    }

    private sealed class RowOfQuads : IRenderInstanceSource
    {
        /// <summary>
        /// One mesh and one material serve all five quads, which is what lets them share a single
        /// draw call.
        /// </summary>
        public readonly Mesh Quad = MeshFactory.Box(new Vector3(0.4f, 0.4f, 0.01f));
        public readonly Material Material = new();
        public int Calls;

        public void CollectInstances(Camera camera, RenderInstanceSink sink)
        {
            Calls++;
            // The centres run from x = 1 to x = 3 in steps of 0.5. With quads 0.4 wide the
            // leftmost edge is at 0.8, so the whole row stays right of the picture's centre.
            for (int i = 0; i < 5; i++)
                sink.Add(Quad, Material, Matrix4x4.CreateTranslation(1f + i * 0.5f, 0f, 0f), Color.Green);
        }
    }

    [DisplayFact]
    public void Instances_handed_over_by_a_source_are_drawn_with_the_renderers()
    {
        var source = new RowOfQuads();
        int drawCalls = 0;
        var frame = _window.CaptureScene(world =>
        {
            CameraAndLight();
            RenderSmokeTests.AddBox("Box", MeshFactory.Box(1f), Color.Red, new Vector3(-2f, 0f, 0f));
            world.Rendering.AddSource(source);
        }, frames: 3, "source.png", host => drawCalls = host.Renderer.LastDrawCalls);

        Assert.True(source.Calls >= 3);
        // One call for the red box and one for the five quads together; drawing each quad by
        // itself would make six.
        Assert.Equal(2, drawCalls);
        // Six units from the camera a quad is about 41 pixels a side, close to 1700 pixels, so
        // 1500 each can only be reached with all five drawn.
        Assert.True(frame.Count(Greenish, x0: 640) > 5 * 1500, "the five quads right of centre");
        Assert.Equal(0, frame.Count(Greenish, x1: 640));
        Assert.True(frame.Count(Reddish, x1: 640) > 5000);
    }
}
