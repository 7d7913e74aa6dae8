/*
 * Renders a small scene in the fixture's window, reads the pixels back and compares them with
 * values worked out in the test. BuildBoxScene makes the common scene inside a CaptureScene
 * callback, and values needed afterwards, such as projected corners, are carried out through
 * captured locals. The colour predicates then classify pixels for the frame's Count and BoundsOf.
 * Frame coordinates start at the top left with y growing downwards, so "above" means a smaller y.
 * AddBox is also called by other test classes.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>Real pixels of a small scene: where boxes show, how they are lit, and that screen text is drawn.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderSmokeTests
{
    private readonly WindowFixture _window;

    public RenderSmokeTests(WindowFixture window) => _window = window;

    /// <summary>
    /// As bytes this is 0.08 * 255 = 20.4, so 20, and 0.12 * 255 = 30.6, so 31. Each channel is
    /// below the 40 that the colour predicates ask for, so background pixels are never counted as a
    /// box.
    /// </summary>
    private static readonly Color Background = new(0.08f, 0.08f, 0.12f);
    private static readonly Vector3 LightAngles = new(50f, 30f, 0f);
    private static readonly Color Ambient = new(0.3f, 0.3f, 0.3f);

    /// <summary>
    /// Handles to what BuildBoxScene created, so that a test can project positions from it or
    /// switch a part off.
    /// </summary>
    private sealed class BoxScene
    {
        public Camera Camera;
        public Light Light;
        public MeshRenderer Red, Blue, Green;
        public ScreenText Caption;
    }

    /// <summary>A camera at z = -10 looking along +Z, a sun from over the camera's shoulder, boxes right, left and above.</summary>
    private static BoxScene BuildBoxScene()
    {
        var scene = new BoxScene();
        scene.Camera = new GameObject("Camera").AddComponent<Camera>();
        scene.Camera.Transform.Position = new Vector3(0f, 0f, -10f);
        scene.Camera.BackgroundColor = Background;

        scene.Light = new GameObject("Sun").AddComponent<Light>();
        scene.Light.Transform.Rotation = MathUtil.Euler(LightAngles);
        scene.Light.AmbientColor = Ambient;

        // All three boxes share this one mesh, which the draw call count of the batching test
        // relies on. Its half-size, 0.75, is repeated in the tests that project corners or faces.
        var box = MeshFactory.Box(1.5f);
        scene.Red = AddBox("Red", box, new Color(1f, 0f, 0f), new Vector3(3f, 0f, 0f));
        scene.Blue = AddBox("Blue", box, new Color(0f, 0f, 1f), new Vector3(-3f, 0f, 0f));
        scene.Green = AddBox("Green", box, new Color(0f, 1f, 0f), new Vector3(0f, 2.5f, 0f));

        scene.Caption = new GameObject("Caption").AddComponent<ScreenText>();
        scene.Caption.Text = "SMOKE TEST";
        scene.Caption.Anchor = new Vector2(0.5f, 0.85f);
        scene.Caption.FontSize = 40f;
        scene.Caption.Color = Color.White;
        return scene;
    }

    /// <summary>
    /// Works for any mesh, not just boxes. Each call makes its own material, so recolouring one
    /// object through its shared material leaves the others alone.
    /// </summary>
    internal static MeshRenderer AddBox(string name, Mesh mesh, Color color, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material { Color = color };
        return renderer;
    }

    /// <summary>
    /// The quarter rule uses integer division: a lit red of 218 allows green and blue up to 53. It
    /// compares channels with each other, so a dimly lit face still counts while grey and white
    /// never do.
    /// </summary>
    private static bool Reddish(byte r, byte g, byte b) => r > 40 && g < r / 4 && b < r / 4;
    private static bool Bluish(byte r, byte g, byte b) => b > 40 && r < b / 4 && g < b / 4;
    private static bool Greenish(byte r, byte g, byte b) => g > 40 && r < g / 4 && b < g / 4;
    private static bool Whitish(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;

    [DisplayFact]
    public void Boxes_show_on_the_side_of_the_picture_their_world_position_is_on()
    {
        (float MinX, float MinY, float MaxX, float MaxY) redExpected = default, greenExpected = default;
        var frame = _window.CaptureScene(world =>
        {
            var scene = BuildBoxScene();
            // Projected while the scene's camera and box exist; the result is kept in a local for
            // comparison once the picture is back.
            redExpected = ProjectedBounds(scene.Camera, scene.Red.Transform.Position, 0.75f);
            greenExpected = ProjectedBounds(scene.Camera, scene.Green.Transform.Position, 0.75f);
        }, frames: 3, "boxes.png");

        int w = frame.Width, h = frame.Height;
        // The pixel thresholds below are absolute counts, so they hold only for this window size.
        Assert.Equal(1280, w);
        Assert.Equal(720, h);
        // +X is to the right of a camera looking along +Z, +Y is up.
        Assert.True(frame.Count(Reddish, x0: w / 2) > 2000, "the red box at +X shows right of centre");
        // Together with the line above this rules out a mirrored picture: enough red on the right,
        // and none at all on the left.
        Assert.Equal(0, frame.Count(Reddish, x1: w / 2));
        Assert.True(frame.Count(Bluish, x1: w / 2) > 2000, "the blue box at -X shows left of centre");
        Assert.Equal(0, frame.Count(Bluish, x0: w / 2));
        Assert.True(frame.Count(Greenish, y1: h / 2) > 2000, "the green box above shows in the upper half");
        Assert.Equal(0, frame.Count(Greenish, y0: h / 2));

        // The GPU puts each box where the camera's own projection puts its corners.
        AssertBoundsNear(redExpected, frame.BoundsOf(Reddish));
        AssertBoundsNear(greenExpected, frame.BoundsOf(Greenish));

        // A point near the top left corner, away from every box and the caption, shows the bare
        // clear colour.
        var bg = frame.GetPixel32(20, 20);
        Assert.Equal(((byte)20, (byte)20, (byte)31), (bg.R, bg.G, bg.B));
    }

    [DisplayFact]
    public void The_face_towards_the_camera_is_drawn_lit_by_lambert_and_ambient()
    {
        Vector3 redFaceOnScreen = default;
        var frame = _window.CaptureScene(world =>
        {
            var scene = BuildBoxScene();
            // Stepping 0.75 towards the camera from the box's centre lands on the middle of its
            // near face, here (3, 0, -0.75).
            redFaceOnScreen = scene.Camera.WorldToScreenPoint(scene.Red.Transform.Position - new Vector3(0f, 0f, 0.75f));
        }, frames: 2, "lighting.png");

        // The camera sees the face whose normal is -Z; had the wrong faces been culled it would see the
        // inside of the far face, which the sun does not reach.
        var lightTravels = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(LightAngles));
        // The face normal is -Z and the direction to the sun is the reverse of the light's travel.
        // The dot product comes to cos 50° * cos 30°, about 0.557; a face turned away would be
        // clamped to 0.
        float lambert = MathF.Max(0f, Vector3.Dot(-Vector3.UnitZ, -lightTravels));
        // Ambient adds to the sun's share and the sum is capped at full brightness: 0.3 + 0.557 =
        // 0.857, times 255 gives 218, so 212 to 224 passes.
        int expectedRed = (int)MathF.Round(MathF.Min(1f, Ambient.R + lambert) * 255f);
        var centre = frame.GetPixel32((int)redFaceOnScreen.X, (int)redFaceOnScreen.Y);
        Assert.InRange(centre.R, expectedRed - 6, expectedRed + 6);
        Assert.True(centre.G < 10 && centre.B < 10, $"pure red stays red, got {centre}");
    }

    [DisplayFact]
    public void Screen_text_is_drawn_centred_on_its_anchor_and_goes_when_disabled()
    {
        BoxScene scene = null;
        var shown = _window.CaptureScene(world => scene = BuildBoxScene(), frames: 2, "text.png");
        int w = shown.Width, h = shown.Height;
        // In a picture 720 high the anchor lies at y = 612, so the band runs from 572 to 652, one
        // font size either way.
        int bandTop = (int)(0.85f * h) - 40, bandBottom = (int)(0.85f * h) + 40;
        int left = shown.Count(Whitish, x1: w / 2, y0: bandTop, y1: bandBottom);
        int right = shown.Count(Whitish, x0: w / 2, y0: bandTop, y1: bandBottom);
        Assert.True(left > 150 && right > 150, $"text pixels on both sides of the anchor: {left} left, {right} right");
        // Nothing above the band may be white, so text placed at the wrong height fails here. The
        // boxes cannot interfere, as each lacks two of the three channels.
        Assert.Equal(0, shown.Count(Whitish, y1: bandTop));

        var hidden = _window.CaptureScene(world =>
        {
            scene = BuildBoxScene();
            scene.Caption.Enabled = false;
        }, frames: 2, "text-disabled.png");
        Assert.Equal(0, hidden.Count(Whitish));
    }

    [DisplayFact]
    public void Boxes_of_one_mesh_draw_in_one_call_whatever_their_colours_and_drawing_allocates_nothing()
    {
        var allocations = new List<long>();
        int drawCalls = 0, instances = 0;
        _window.CaptureScene(world =>
        {
            var scene = BuildBoxScene();
            var box = MeshFactory.Box(0.3f);
            for (int i = 0; i < 300; i++)
            {
                // The crates form a grid 30 wide and 10 high in 20 repeating colours. Crate 47
                // sits in column 17, row 1, at (0.8, -1.6, 4), with red 0.35 and blue 0.65.
                var r = AddBox("Crate" + i, box, new Color(i % 20 / 20f, 0.5f, 1f - i % 20 / 20f), new Vector3(i % 30 * 0.4f - 6f, i / 30 * 0.4f - 2f, 4f));
                if (i % 3 == 0) r.Material.SetFloat("_Own", i); // own copies batch with the shared ones
            }
            scene.Caption.Text = "many crates";
        }, frames: 40, "batched.png", host =>
        {
            drawCalls = host.Renderer.LastDrawCalls;
            instances = host.Renderer.LastInstances;
        }, everyFrame: host => allocations.Add(host.LastDrawAllocatedBytes));

        // The 300 crates plus the three boxes of the common scene.
        Assert.Equal(303, instances);
        Assert.Equal(2, drawCalls); // the three scene boxes share one mesh, the crates another
        // The first ten recorded frames are left out, as buffers and caches may still be filling;
        // every later one must allocate exactly nothing.
        Assert.All(allocations.Skip(10), bytes => Assert.Equal(0, bytes));
    }

    /// <summary>The screen rectangle covered by a cube of half-size <paramref name="half"/>: the bounds of its eight projected corners.</summary>
    private static (float MinX, float MinY, float MaxX, float MaxY) ProjectedBounds(Camera camera, Vector3 centre, float half)
    {
        // Starting from the opposite extremes makes the first corner replace all four values.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // Each of the three low bits of i picks a side on one axis: i = 5 is binary 101,
            // giving +x, -y, +z. Counting from 0 to 7 visits every corner once.
            var corner = centre + new Vector3((i & 1) == 0 ? -half : half, (i & 2) == 0 ? -half : half, (i & 4) == 0 ? -half : half);
            var p = camera.WorldToScreenPoint(corner);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        return (minX, minY, maxX, maxY);
    }

    private static void AssertBoundsNear((float MinX, float MinY, float MaxX, float MaxY) expected, (float MinX, float MinY, float MaxX, float MaxY) actual)
    {
        // Two pixels of slack, since the projection gives fractions while the drawn bounds come
        // from whole pixels.
        const float tolerance = 2f;
        Assert.True(MathF.Abs(expected.MinX - actual.MinX) <= tolerance && MathF.Abs(expected.MaxX - actual.MaxX) <= tolerance
                 && MathF.Abs(expected.MinY - actual.MinY) <= tolerance && MathF.Abs(expected.MaxY - actual.MaxY) <= tolerance,
            $"expected the box within {expected}, drawn within {actual}");
    }
}
