/*
 * Renders small scenes in a real window and checks the pixels and draw counters of particles,
 * world-space images, text and sprites. A test gives `CaptureScene` a callback that builds the
 * scene on the window's thread; the call blocks until the last frame is captured, so what the
 * callback assigned, such as the camera, can be read right after it. Expected places come from
 * projecting world points through that same camera, and colour predicates then count pixels, find
 * their bounds or judge a single one there. The builders keep objects still on a black background,
 * so place and colour depend on the drawing alone.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>Real pixels of what is drawn over the meshes: particles, world-space images, labels and sprites.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldEffectsSmokeTests
{
    /// <summary>
    /// Comes from the test collection and is shared with its other classes, so a test only borrows
    /// it and must not dispose it.
    /// </summary>
    private readonly WindowFixture _window;

    public WorldEffectsSmokeTests(WindowFixture window) => _window = window;

    /// <summary>
    /// Full red and blue without green, (255, 0, 255) in bytes: it passes `Magenta` and none of the
    /// other predicates below.
    /// </summary>
    private static readonly Color Spark = new(1f, 0f, 1f);

    /// <summary>
    /// These predicates ask of each channel that it be above 150 or below 60, in six different
    /// patterns, so no pixel passes two of them and the black background passes none. A blended
    /// edge pixel with a channel between 60 and 150 counts for no colour, which makes measured
    /// shapes slightly smaller than drawn ones.
    /// </summary>
    private static bool Magenta(byte r, byte g, byte b) => r > 150 && b > 150 && g < 60;
    private static bool Greenish(byte r, byte g, byte b) => g > 150 && r < 60 && b < 60;
    private static bool Reddish(byte r, byte g, byte b) => r > 150 && g < 60 && b < 60;
    private static bool Yellowish(byte r, byte g, byte b) => r > 150 && g > 150 && b < 60;
    private static bool Bluish(byte r, byte g, byte b) => b > 150 && r < 60 && g < 60;
    private static bool Cyan(byte r, byte g, byte b) => g > 150 && b > 150 && r < 60;

    /// <summary>
    /// Call it from a build callback. The black background is what lets the tests count coloured
    /// pixels without masking out the surroundings.
    /// </summary>
    private static Camera CameraAt(Vector3 position, Vector3 lookAt)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        // The position goes first, because the direction towards `lookAt` depends on where the
        // camera stands.
        cam.Transform.Position = position;
        cam.Transform.LookAt(lookAt);
        cam.BackgroundColor = Color.Black;
        new GameObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(40f, 20f, 0f);
        return cam;
    }

    /// <summary>A system that neither emits nor moves, holding the given particles for a long while.</summary>
    internal static ParticleSystem StillParticles(string name, Color color, float size, params Vector3[] positions)
    {
        // Play on awake, emission and gravity are switched off so that the particles in the
        // picture are just the ones handed over, where they were put.
        var system = new GameObject(name).AddComponent<ParticleSystem>();
        system.Main.PlayOnAwake = false;
        system.Main.GravityModifier = 0f;
        // Keeps the limit from falling below the number of particles handed over: 500 positions
        // leave it at 1000, 3000 would raise it to 3000.
        system.Main.MaxParticles = Math.Max(1000, positions.Length);
        // Positions are meant as world coordinates, so the tests can project the same vectors to
        // find the dots.
        system.Main.SimulationSpace = ParticleSimulationSpace.World;
        system.Emission.Enabled = false;
        // Start and current values are equal, so a particle looks newly born. A lifetime of 1000
        // is far beyond the few dozen frames a test runs, so none expires before the capture.
        var particles = new Particle[positions.Length];
        for (int i = 0; i < positions.Length; i++)
            particles[i] = new Particle
            {
                Position = positions[i],
                StartLifetime = 1000f,
                RemainingLifetime = 1000f,
                StartSize = size,
                Size = size,
                StartColor = color,
                Color = color,
            };
        system.SetParticles(particles, particles.Length);
        return system;
    }

    /// <summary>
    /// `size` is in world units and `position` is the image's centre. With `fill` below 1 only that
    /// share of the width shows, measured from the left: a width of 4 with 0.5 shows 2 units.
    /// </summary>
    private static Image AddImage(string name, Vector3 position, Quaternion rotation, Vector2 size, Color color, int sortOrder = 0, float fill = 1f)
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(position, rotation);
        var image = go.AddComponent<Image>();
        image.Size = size;
        image.Color = color;
        image.SortOrder = sortOrder;
        image.FillAmount = fill;
        return image;
    }

    /// <summary>
    /// One small scene: a camera at z = -10 looking along +Z, three sparks held still up left, one more behind
    /// a wall down left, a half-filled bar up right, two stacked images down right, an image turned away
    /// up in the middle, and a label below the centre.
    /// </summary>
    private sealed class EffectsScene
    {
        public const float SparkSize = 0.5f;
        public static readonly Vector3[] Sparks = { new(-6f, 2f, 0f), new(-4.5f, 2f, 0f), new(-3f, 2f, 0f) };
        /// <summary>
        /// Seen from z = -10, this spark crosses the wall's plane at 10/11.5 of its offset, about
        /// (-3.91, -1.74), with a radius near 0.22. That lies inside the wall's extent of -5.5 to
        /// -3.5 by -2.75 to -1.25, so the wall covers it whole. Moving the camera, wall or spark
        /// needs this checked again.
        /// </summary>
        public static readonly Vector3 HiddenSpark = new(-4.5f, -2f, 1.5f);
        public static readonly Vector3 Wall = new(-4.5f, -2f, 0f);
        public static readonly Vector3 HalfBar = new(3f, 2f, 0f);
        /// <summary>
        /// Both stacked images get this same centre and depth, so distance cannot decide which is
        /// in front.
        /// </summary>
        public static readonly Vector3 Stack = new(3f, -2f, 0f);
        public static readonly Vector3 TurnedAway = new(0f, 3f, 0f);
        public static readonly Vector3 Label = new(0f, -1f, 0f);

        public Camera Camera;
        public FrameCapture Frame;
        public int ParticleCalls, Particles, UiQuads;

        /// <summary>
        /// Builds the scene, draws three frames and returns it with the camera, the picture and the
        /// counters filled in. A test that captures more than once passes its own screenshot name,
        /// or the later file replaces the earlier.
        /// </summary>
        public static EffectsScene Capture(WindowFixture window, float labelSize = 1f, string screenshot = "effects.png")
        {
            // Made before the capture because both callbacks write into it; `Frame` is set last,
            // when `CaptureScene` returns.
            var scene = new EffectsScene();
            scene.Frame = window.CaptureScene(world =>
            {
                scene.Camera = CameraAt(new Vector3(0f, 0f, -10f), Vector3.Zero);
                RenderSmokeTests.AddBox("Wall", MeshFactory.Box(new Vector3(2f, 1.5f, 0.2f)), new Color(0.2f, 0.3f, 0.8f), Wall);
                StillParticles("Sparks", Spark, SparkSize, Sparks);
                StillParticles("Behind the wall", Spark, SparkSize, HiddenSpark);

                // Four units wide around x = 3, so it spans x = 1 to 5 and its filled half ends at
                // the centre, x = 3.
                AddImage("Half full", HalfBar, Quaternion.Identity, new Vector2(4f, 1f), Color.Green, fill: 0.5f);
                // The higher sort order is enrolled first, so only the sort order can put it in front.
                AddImage("Front", Stack, Quaternion.Identity, new Vector2(2f, 0.5f), new Color(1f, 1f, 0f), sortOrder: 1);
                // Half a unit wider on each side than the front image, which leaves a rim where
                // only this one can be seen.
                AddImage("Back", Stack, Quaternion.Identity, new Vector2(3f, 1f), Color.Blue);
                AddImage("Turned away", TurnedAway, MathUtil.Euler(0f, 180f, 0f), new Vector2(2f, 1f), Color.Red);

                var label = new GameObject("Label");
                label.Transform.Position = Label;
                var text = label.AddComponent<WorldText>();
                // Heavy letters on the left, light dots on the right: a mirrored label swaps the two.
                text.Text = "WW....";
                text.FontSize = labelSize;
                text.Color = new Color(0f, 1f, 1f);
            }, frames: 3, screenshot, host =>
            {
                // Counters are copied in the last-frame callback, while the host still exists; it
                // is disposed before `CaptureScene` returns.
                scene.ParticleCalls = host.Renderer.LastParticleDrawCalls;
                scene.Particles = host.Renderer.LastParticles;
                scene.UiQuads = host.Renderer.LastWorldUiQuads;
            });
            return scene;
        }

        /// <summary>
        /// Usable after the run as well: nothing moves the camera, so the projection still matches
        /// the captured frame. X and Y are pixels, Z is the depth that `AssertDot` uses.
        /// </summary>
        public Vector3 OnScreen(Vector3 world) => Camera.WorldToScreenPoint(world);
    }

    [DisplayFact]
    public void Particles_show_as_round_dots_in_their_colour_where_they_are_hidden_by_a_wall_in_front_and_drawn_in_one_call()
    {
        var scene = EffectsScene.Capture(_window);
        var frame = scene.Frame;

        // The sparks come from two systems with the same default material, so one call means that
        // they were merged. The count of four includes the spark behind the wall, which is
        // submitted and then hidden by depth.
        Assert.Equal(1, scene.ParticleCalls);
        Assert.Equal(4, scene.Particles);
        foreach (var p in EffectsScene.Sparks) AssertDot(frame, scene.Camera, p, EffectsScene.SparkSize);
        var wall = scene.OnScreen(EffectsScene.Wall);
        // At about 62 pixels a unit this box reaches 0.8 units sideways and 0.64 up and down from
        // the wall's centre, enough to take in the whole place where the hidden spark would show.
        Assert.Equal(0, frame.Count(Magenta, (int)wall.X - 50, (int)wall.Y - 40, (int)wall.X + 50, (int)wall.Y + 40));
        // Nothing but the sparks is magenta.
        Assert.Equal(0, frame.Count(Magenta, x0: frame.Width / 2));
    }

    [DisplayFact]
    public void Particles_face_a_camera_that_looks_at_them_from_the_side()
    {
        // Looking along +X, a quad lying in the world's XY plane would be seen edge-on.
        var positions = new[] { new Vector3(0f, 0.5f, -1f), new Vector3(0f, 0.5f, 1f) };
        Camera camera = null;
        var frame = _window.CaptureScene(world =>
        {
            // The two sparks lie one unit to either side of the line of sight, so they have the
            // same depth and should look equally large. A quad that did not turn to the camera
            // would be a thin sliver here and fail the width check in `AssertDot`.
            camera = CameraAt(new Vector3(-8f, 2f, 0f), new Vector3(0f, 0.5f, 0f));
            StillParticles("Sparks", Spark, 0.6f, positions);
        }, frames: 3, "particles-side.png");
        foreach (var p in positions) AssertDot(frame, camera, p, 0.6f);
    }

    [DisplayFact]
    public void Particles_too_wide_for_a_point_or_half_out_of_the_picture_show_as_the_same_round_dots()
    {
        // A small spark in the open, one wider than GL draws a point (about 370 pixels here), and one whose
        // centre lies just left of the picture: a point there would vanish whole, its right part must show.
        Camera camera = null;
        Vector3 small = new(-5f, 0f, 0f), wide = new(4f, 0f, 0f), edge = default;
        float edgeDiameter = 0f;
        const float edgeSize = 1f;
        var frame = _window.CaptureScene(world =>
        {
            camera = CameraAt(new Vector3(0f, 0f, -10f), Vector3.Zero);
            var origin = camera.WorldToScreenPoint(Vector3.Zero);
            // Scale in the plane z = 0, taken as the distance between two projected points one
            // unit apart. It holds for that depth only, which is why the sparks here have z = 0.
            float pixelsPerUnit = camera.WorldToScreenPoint(Vector3.UnitX).X - origin.X;
            edgeDiameter = edgeSize * pixelsPerUnit;
            // Solves the projection backwards for a centre a quarter of the diameter left of the
            // picture. At 62 pixels a unit the diameter is 62, the centre falls at x = -15.5 and
            // the right rim at -15.5 + 31 = 15.5, so a strip of about 15 pixels remains visible.
            edge = new Vector3((-edgeDiameter * 0.25f - origin.X) / pixelsPerUnit, 2f, 0f);
            StillParticles("Small", Spark, 0.5f, small);
            StillParticles("Wide", Spark, 6f, wide);
            StillParticles("Edge", Spark, edgeSize, edge);
        }, frames: 3, "particles-points-and-quads.png");

        AssertDot(frame, camera, small, 0.5f);
        AssertDot(frame, camera, wide, 6f);
        var e = camera.WorldToScreenPoint(edge);
        Assert.True(e.X < 0f, $"the edge spark's centre lies left of the picture, at {e}");
        // A band around the centre's height, where the dot is near its full width. Rows nearer its
        // top or bottom would show a shorter strip, or nothing.
        int y0 = (int)(e.Y - edgeDiameter * 0.2f), y1 = (int)(e.Y + edgeDiameter * 0.2f);
        Assert.True(frame.Count(Magenta, 0, y0, 3, y1) > 0, "the part of the edge spark inside the picture shows at its left edge");
        // The search stops one diameter in from the left edge because the wide spark crosses the
        // same rows and would otherwise set `maxX`. The rim is expected at 0.25 of the diameter,
        // about 15 pixels, and 0.1 to 0.3 allows roughly 6 to 19.
        var (_, _, maxX, _) = frame.BoundsOf(Magenta, 0, y0, (int)edgeDiameter, y1);
        Assert.InRange(maxX, edgeDiameter * 0.1f, edgeDiameter * 0.3f);
    }

    [DisplayFact]
    public void Particles_of_two_textures_as_points_and_quads_and_a_bar_with_its_label_all_show_in_one_frame()
    {
        // Each texture's particles go as points where they fit and as quads where they reach past the
        // picture's edge; all of them, and the bar and label after them, are written to GL before any draws,
        // so each draw must find its own corners: a dot, a quad, the bar or the label out of place shows it.
        Camera camera = null;
        Vector3 dotPoint = new(-6f, 3f, 0f), tintPoint = new(6f, 3f, 0f), bar = new(0f, -1f, 0f), label = new(0f, -3.5f, 0f);
        Vector3 dotEdge = default, tintEdge = default;
        int particleCalls = 0, uiCalls = 0;
        var frame = _window.CaptureScene(world =>
        {
            camera = CameraAt(new Vector3(0f, 0f, -10f), Vector3.Zero);
            var origin = camera.WorldToScreenPoint(Vector3.Zero);
            float pixelsPerUnit = camera.WorldToScreenPoint(Vector3.UnitX).X - origin.X;
            // Centred a little outside the picture's left and right edges, so only their inner parts show.
            dotEdge = new Vector3((-0.2f * pixelsPerUnit - origin.X) / pixelsPerUnit, -1f, 0f);
            // `origin.X` is half the picture's width, so this centre projects to the full width
            // plus 0.2 units, about 12 pixels outside. With a radius of 31 pixels some 19 stay
            // visible, as at the left edge.
            tintEdge = new Vector3((origin.X + 0.2f * pixelsPerUnit) / pixelsPerUnit, -1f, 0f);
            StillParticles("Dots", Spark, 1f, dotPoint, dotEdge);

            // A plain white texture leaves the particle colour as it is, yet it is a different
            // texture from the default one, so these particles cannot share a draw with the dots.
            var white = new Texture2D(2, 2);
            for (int x = 0; x < 2; x++)
                for (int y = 0; y < 2; y++) white.SetPixel(x, y, Color.White);
            white.Apply();
            var tinted = StillParticles("Tinted", new Color(1f, 1f, 0f), 1f, tintPoint, tintEdge);
            tinted.Material = new Material(Material.UnlitShader) { MainTexture = white };

            AddImage("Bar", bar, Quaternion.Identity, new Vector2(3f, 0.6f), Color.Green);
            var text = new GameObject("Label");
            text.Transform.Position = label;
            var words = text.AddComponent<WorldText>();
            words.Text = "WWW";
            words.FontSize = 1f;
            words.Color = new Color(0f, 1f, 1f);
        }, frames: 3, "effects-staged.png", host =>
        {
            particleCalls = host.Renderer.LastParticleDrawCalls;
            uiCalls = host.Renderer.LastWorldUiDrawCalls;
        });

        Assert.Equal(4, particleCalls); // points and quads of each texture
        Assert.Equal(1, uiCalls);
        AssertShows(frame, camera, dotPoint, Magenta, "the dot drawn as a point");
        AssertShows(frame, camera, tintPoint, Yellowish, "the tinted particle drawn as a point");
        // Both edge particles sit at y = -1 and the same depth, so one row serves for the left and
        // the right check.
        int edgeY = (int)camera.WorldToScreenPoint(dotEdge).Y;
        Assert.True(frame.Count(Magenta, 0, edgeY - 5, 4, edgeY + 5) > 0, "the dot cut by the left edge shows there");
        Assert.True(frame.Count(Yellowish, frame.Width - 4, edgeY - 5, frame.Width, edgeY + 5) > 0, "the tinted particle cut by the right edge shows there");
        AssertShows(frame, camera, bar, Greenish, "the bar");
        var l = camera.WorldToScreenPoint(label);
        // Letters leave gaps, so the centre pixel may well be black; a count over the label's area
        // is used instead of `AssertShows`.
        Assert.True(frame.Count(Cyan, (int)l.X - 60, (int)l.Y - 25, (int)l.X + 60, (int)l.Y + 25) > 200, "the label shows its letters");
        // Nothing shows where none of them is: the middle of the picture between the bar and the points.
        var gap = camera.WorldToScreenPoint(new Vector3(0f, 1.5f, 0f));
        Assert.Equal(0, frame.Count((r, g, b) => r > 60 || g > 60 || b > 60, (int)gap.X - 40, (int)gap.Y - 20, (int)gap.X + 40, (int)gap.Y + 20));
    }

    /// <summary>
    /// Judges the one pixel at the projected centre, so the position must lie inside the picture
    /// and the shape must be solid there. Particles cut by an edge are checked by counting instead.
    /// </summary>
    private static void AssertShows(FrameCapture frame, Camera camera, Vector3 position, Func<byte, byte, byte, bool> colour, string what)
    {
        var s = camera.WorldToScreenPoint(position);
        var c = frame.GetPixel32((int)s.X, (int)s.Y);
        Assert.True(colour(c.R, c.G, c.B), $"{what} shows in its colour at {s}, got {c}");
    }

    /// <summary>A dot of <paramref name="size"/> world units at <paramref name="position"/>: the spark's colour at its centre, as wide as it is high, and about that wide.</summary>
    private static void AssertDot(FrameCapture frame, Camera camera, Vector3 position, float size)
    {
        // The centre is tested first, so the bounds search further down has at least one matching
        // pixel to measure.
        var s = camera.WorldToScreenPoint(position);
        var centre = frame.GetPixel32((int)s.X, (int)s.Y);
        Assert.True(Magenta(centre.R, centre.G, centre.B), $"a spark shows in its colour at {s}, got {centre}");
        // Perspective size in pixels: the picture's height covers 2 * depth * tan(fov / 2) world
        // units. A size of 0.5 at depth 10 in a 720-pixel picture gives about 31.
        float diameter = size * frame.Height / (2f * s.Z * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f));
        // Looks one diameter to each side, twice the dot's own reach, so a dot that is too large
        // is noticed. Neighbours must stay outside that box: the sparks of size 0.5 stand 1.5
        // apart, so the next one begins 1.25 away while the search ends at 0.5.
        var (minX, minY, maxX, maxY) = frame.BoundsOf(Magenta, (int)(s.X - diameter), (int)(s.Y - diameter), (int)(s.X + diameter), (int)(s.Y + diameter));
        float w = maxX - minX, h = maxY - minY;
        // For a 31-pixel dot this accepts about 19 to 33 pixels; the lower bound is generous
        // because rim pixels that are not magenta enough are not counted. The height-to-width
        // ratio then rejects a dot that is stretched or cut off.
        Assert.InRange(w, diameter * 0.6f, diameter * 1.05f);
        Assert.InRange(h / w, 0.85f, 1.18f);
    }

    [DisplayFact]
    public void Images_fill_from_the_left_stack_by_sort_order_and_show_their_front_to_a_camera_looking_their_way()
    {
        var scene = EffectsScene.Capture(_window);
        var frame = scene.Frame;
        var bar = EffectsScene.HalfBar;

        var left = scene.OnScreen(bar - new Vector3(2f, 0f, 0f));
        var middle = scene.OnScreen(bar);
        var right = scene.OnScreen(bar + new Vector3(2f, 0f, 0f));
        int y0 = (int)middle.Y - 20, y1 = (int)middle.Y + 20;
        // Area of the counted rectangle, 3 pixels in from both ends to avoid blended edges: about
        // 119 by 40, or 4760 pixels, of which 95 percent must be green. The 20 rows up and down
        // stay within the bar's half height of 31.
        int inside = ((int)middle.X - 3 - ((int)left.X + 3)) * (y1 - y0);
        int filled = frame.Count(Greenish, (int)left.X + 3, y0, (int)middle.X - 3, y1);
        Assert.True(filled > inside * 95 / 100, $"the left half is filled: {filled} green pixels of {inside}");
        Assert.True(right.X - middle.X > 100, "the empty half is a real stretch of the picture");
        // Covers the full height right of the fill's end, so a bar filled from the right or from
        // its middle fails here. The other images on that side are yellow and blue and do not
        // count as green.
        Assert.Equal(0, frame.Count(Greenish, (int)middle.X + 2, 0, frame.Width, frame.Height));

        var s = scene.OnScreen(EffectsScene.Stack);
        var centre = frame.GetPixel32((int)s.X, (int)s.Y);
        Assert.True(Yellowish(centre.R, centre.G, centre.B), $"the image of sort order 1 is drawn over the one of 0, got {centre}");
        // An offset of 1.3 lies between the front image's half width of 1 and the back image's
        // 1.5, so only the back image reaches this point.
        var rim = scene.OnScreen(EffectsScene.Stack + new Vector3(1.3f, 0f, 0f));
        var back = frame.GetPixel32((int)rim.X, (int)rim.Y);
        Assert.True(Bluish(back.R, back.G, back.B), $"the back image shows around the front one, got {back}");

        Assert.Equal(0, frame.Count(Reddish)); // the image turned away shows its back, which is not drawn
    }

    [DisplayFact]
    public void World_text_is_centred_on_its_object_reads_left_to_right_and_is_as_high_as_its_font_size()
    {
        // Keyed by the very float literals used in the loop, so the exact lookups after it
        // succeed.
        var heights = new Dictionary<float, float>();
        foreach (float fontSize in new[] { 0.5f, 1f })
        {
            var scene = EffectsScene.Capture(_window, fontSize, $"effects-text-{fontSize:0.0}.png");
            var frame = scene.Frame;
            var a = scene.OnScreen(EffectsScene.Label);
            // The label is the only cyan thing in the scene, so bounds over the whole picture are
            // the label's bounds.
            var b = frame.BoundsOf(Cyan, 0, 0, frame.Width, frame.Height);
            Assert.InRange((b.MinX + b.MaxX) * 0.5f, a.X - 6f, a.X + 6f);
            Assert.InRange((b.MinY + b.MaxY) * 0.5f, a.Y - 6f, a.Y + 6f);
            // Splits at the middle of the visible letters, not of the object, so a small centring
            // offset does not distort the comparison of the halves.
            int mid = (int)((b.MinX + b.MaxX) * 0.5f);
            int left = frame.Count(Cyan, x1: mid), right = frame.Count(Cyan, x0: mid);
            Assert.True(left > right * 3 / 2, $"size {fontSize}: the heavy letters show on the left ({left} pixels against {right})");
            heights[fontSize] = b.MaxY - b.MinY;
        }
        // At 10 units away 1 unit is 62 pixels of a 720-pixel picture; the letters fill most of their line.
        Assert.InRange(heights[1f], 62f * 0.6f, 62f * 1.05f);
        // Twice the font size should give twice the height; the tolerance absorbs rounding to
        // whole pixels, which weighs more on the smaller label.
        Assert.InRange(heights[1f] / heights[0.5f], 1.8f, 2.2f);
    }

    [DisplayFact]
    public void A_sprite_shows_its_texture_upright_and_unmirrored_in_its_draw_colour()
    {
        Camera camera = null;
        var frame = _window.CaptureScene(world =>
        {
            camera = CameraAt(new Vector3(0f, 0f, -10f), Vector3.Zero);
            // Each texel covers 2 by 2 units of the 4 by 4 sprite, so the points at plus and minus
            // 1 sampled below are texel centres, well away from any blending between texels.
            var tex = new Texture2D(2, 2);
            tex.SetPixel(0, 0, Color.Red);    // bottom left
            tex.SetPixel(1, 0, Color.Green);  // bottom right
            tex.SetPixel(0, 1, Color.Blue);   // top left
            tex.SetPixel(1, 1, Color.White);  // top right
            tex.Apply();
            var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
            sprite.Sprite = new Sprite { Texture = tex };
            sprite.Size = new Vector2(4f, 4f);
            // Yellow multiplies the texels: red and green stay, blue becomes black and white
            // becomes yellow. The four results differ, so a flip, a mirroring or a missing tint
            // changes at least one corner.
            sprite.Color = new Color(1f, 1f, 0f);
        }, frames: 3, "sprite.png");

        Vector2 At(float x, float y)
        {
            var s = camera.WorldToScreenPoint(new Vector3(x, y, 0f));
            return new Vector2(s.X, s.Y);
        }
        var bottomLeft = frame.GetPixel32((int)At(-1f, -1f).X, (int)At(-1f, -1f).Y);
        var bottomRight = frame.GetPixel32((int)At(1f, -1f).X, (int)At(1f, -1f).Y);
        var topLeft = frame.GetPixel32((int)At(-1f, 1f).X, (int)At(-1f, 1f).Y);
        var topRight = frame.GetPixel32((int)At(1f, 1f).X, (int)At(1f, 1f).Y);
        Assert.True(Reddish(bottomLeft.R, bottomLeft.G, bottomLeft.B), $"bottom left {bottomLeft}");
        Assert.True(Greenish(bottomRight.R, bottomRight.G, bottomRight.B), $"bottom right {bottomRight}");
        Assert.True(topLeft.R < 40 && topLeft.G < 40 && topLeft.B < 40, $"blue tinted yellow is black, top left {topLeft}");
        Assert.True(Yellowish(topRight.R, topRight.G, topRight.B), $"white tinted yellow is yellow, top right {topRight}");
    }

    [DisplayFact]
    public void Thousands_of_particles_and_fifty_bars_with_labels_draw_in_one_call_each_allocating_nothing()
    {
        var allocations = new List<long>();
        int particleCalls = 0, particles = 0, uiCalls = 0, uiQuads = 0, labels = 0;
        _window.CaptureScene(world =>
        {
            CameraAt(new Vector3(0f, 6f, -14f), new Vector3(0f, 0f, 2f));
            var rng = new RandomSource(3);
            // Four systems of 500 make the 2000 particles expected below. Their colours differ, so
            // a single draw call requires colour to be carried per particle and not per draw.
            for (int s = 0; s < 4; s++)
            {
                var positions = new Vector3[500];
                for (int i = 0; i < positions.Length; i++)
                    positions[i] = new Vector3(rng.Fraction() * 16f - 8f, rng.Fraction() * 4f, rng.Fraction() * 8f);
                StillParticles("Sparks " + s, new Color(1f, 0.5f + s * 0.1f, 0.2f), 0.1f, positions);
            }
            for (int i = 0; i < 50; i++)
            {
                var bar = new GameObject("Bar " + i);
                // Ten columns by five rows; `i / 10` is an integer division and gives the row. Bar
                // 23 is in column 3 of row 2, at x = -2.4, y = 3.4, z = 3.
                bar.Transform.Position = new Vector3(i % 10 * 1.6f - 7.2f, 3f + i / 10 * 0.2f, i / 10 * 1.5f);
                var back = new GameObject("Back", bar.Transform).AddComponent<Image>();
                back.Size = new Vector2(1.2f, 0.18f);
                back.Color = new Color(0.1f, 0.1f, 0.1f, 0.85f);
                var fill = new GameObject("Fill", bar.Transform).AddComponent<Image>();
                fill.Size = new Vector2(1.1f, 0.12f);
                fill.Color = new Color(0.3f, 0.9f, 0.35f);
                fill.SortOrder = 1;
                // Runs from 0.02 for the first bar to 1 for the last, so no bar is empty and drops
                // its quad from the count.
                fill.FillAmount = i / 50f + 0.02f;
                var label = new GameObject("Label", bar.Transform);
                label.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
                var text = label.AddComponent<WorldText>();
                text.Text = i % 3 == 0 ? "Attacking" : i % 3 == 1 ? "Chasing" : "Idle";
                text.FontSize = 0.35f;
            }
        }, frames: 40, "many-effects.png", host =>
        {
            particleCalls = host.Renderer.LastParticleDrawCalls;
            particles = host.Renderer.LastParticles;
            uiCalls = host.Renderer.LastWorldUiDrawCalls;
            uiQuads = host.Renderer.LastWorldUiQuads;
            labels = host.Renderer.CachedLabelStrings;
        }, everyFrame: host => allocations.Add(host.LastDrawAllocatedBytes));

        Assert.Equal(2000, particles);
        Assert.Equal(1, particleCalls);
        // Fifty bars with a background, a fill and a label each; a label counts as one quad
        // however many letters it has.
        Assert.Equal(150, uiQuads);
        Assert.Equal(3, labels); // each distinct string is drawn once, for every label that says it
        Assert.Equal(1, uiCalls); // bars and labels share the label atlas
        // The first ten frames are left out because one-time work, such as drawing the label
        // strings, may allocate there. The remaining 30 must report zero bytes.
        Assert.All(allocations.Skip(10), bytes => Assert.Equal(0, bytes));
    }

    /// <summary>A grid of labels reading "Label n" from <paramref name="first"/> on, rewritten by <see cref="Renumber"/>.</summary>
    private static List<WorldText> LabelGrid(int count, int first)
    {
        // Also creates the camera, so a scene built with this needs nothing more.
        CameraAt(new Vector3(0f, 0f, -10f), Vector3.Zero);
        var labels = new List<WorldText>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Label " + i);
            // Ten labels to a row; a hundred of them fill x from -8.55 to 8.55 and y from -4.05 to
            // 4.05, centred on the view. Label 37 lands at x = 4.75, y = -1.35.
            go.Transform.Position = new Vector3(i % 10 * 1.9f - 8.55f, i / 10 * 0.9f - 4.05f, 0f);
            var text = go.AddComponent<WorldText>();
            text.FontSize = 0.25f;
            labels.Add(text);
        }
        Renumber(labels, first);
        return labels;
    }

    private static void Renumber(List<WorldText> labels, int first)
    {
        // Padding to four digits keeps the strings equally long, so the labels differ in digits
        // and not in layout: `first` 2900 and index 5 give "Label 2905".
        for (int i = 0; i < labels.Count; i++) labels[i].Text = $"Label {first + i:0000}";
    }

    [DisplayFact]
    public void Labels_whose_strings_change_every_frame_look_the_same_as_those_strings_shown_afresh()
    {
        // A hundred new strings a frame overflow the label atlas again and again: each time it starts
        // afresh, and grows when a single frame's strings do not fit.
        const int labelCount = 100, frames = 30;
        List<WorldText> labels = null;
        int renumbered = 0, lastFirst = 0, drawn = 0;
        var churned = _window.CaptureScene(world => labels = LabelGrid(labelCount, 0), frames, "labels-churned.png",
            host => drawn = host.Renderer.LastWorldUiQuads,
            everyFrame: host =>
            {
                // This runs after a frame is drawn, so new strings show in the next one. Frame 1
                // shows 0 to 99, and the change after frame 29 sets `lastFirst` to 2900 for frame
                // 30. Changing them once more would make `lastFirst` name strings that the
                // captured frame never showed.
                if (++renumbered >= frames) return; // the last frame is drawn: what it shows is set
                lastFirst = renumbered * labelCount;
                Renumber(labels, lastFirst);
            });
        // Has to come second, since it reads the `lastFirst` that the first capture left behind.
        var fresh = _window.CaptureScene(world => LabelGrid(labelCount, lastFirst), 3, "labels-fresh.png");

        Assert.Equal(labelCount, drawn);
        // Guards the comparison below: two empty pictures would be equal too. It asks for more
        // than 100 bright pixels per label on average.
        Assert.True(fresh.Count((r, g, b) => r > 200 && g > 200 && b > 200) > labelCount * 100, "the labels show");
        float differ = churned.DifferenceTo(fresh);
        Assert.True(differ < 0.0005f, $"{differ:P3} of the pixels differ");
    }

}
