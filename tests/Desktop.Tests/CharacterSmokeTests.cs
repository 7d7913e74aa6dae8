/*
 * Boots a world with a single character in a real window, captures one frame, and compares its
 * pixels with points projected through the scene's own camera. BuildScene supplies the camera and
 * character; the per-frame callback then sets the bar, label and sparks, freezes game time, and
 * takes the picture two frames later. Everything the assertions need is copied into the test's
 * locals inside that callback, because the host is disposed before they run.
 */
using System.Numerics;
using Characters;
using Content;
using Engine;
using Engine.Desktop;
using Engine.Injection;
using EventBusses;
using Factions;
using PropertySystem;

namespace Desktop.Tests;

/// <summary>A character of the game in the window: the figure, its health bar over its head, its label over the bar, its hit sparks.</summary>
[Collection(WindowCollection.Name)]
public sealed class CharacterSmokeTests
{
    private const int ShowFrame = 1;
    /// <summary>
    /// Upper limit for the run: if the sparks never reach their flight time, no picture is taken,
    /// frame stays null and the first assertion fails instead of the test hanging.
    /// </summary>
    private const int GiveUpFrame = 600;
    /// <summary>Seconds of game time the sparks fly before the picture is taken: out of the body, still bright.</summary>
    private const float SparksFlight = 0.12f;
    private const float ShownPercent = 60f;
    private const string StateText = "Attacking";

    private readonly WindowFixture _window;

    public CharacterSmokeTests(WindowFixture window) => _window = window;

    /// <summary>
    /// Serves for both the pixel count and the bounds over the whole picture, so nothing else in
    /// the scene may match it: one stray green pixel would stretch the measured bar.
    /// </summary>
    private static bool BarGreen(byte r, byte g, byte b) => g > 180 && r < 130 && b < 140;
    private static bool Whitish(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;

    [DisplayFact]
    public void A_character_shows_its_health_bar_over_its_head_filled_from_the_left_and_its_label_over_the_bar()
    {
        FrameCapture frame = null;
        Camera camera = null;
        Character character = null;
        ParticleSystem hitSparks = null;
        Vector3 barLeft = default, barAtShown = default, barRight = default, headTop = default, label = default;
        int particlesDrawn = 0, sparksAlive = 0;
        _window.OnWindowThread(window =>
        {
            var world = new World(seed: 3, platform: RuntimePlatform.Desktop);
            world.Scenes.Register(0, "Character", _ => character = BuildScene(out camera));
            world.Boot(0);
            using var host = new DesktopHost(world, window);
            int captureFrame = -1;
            host.Run(GiveUpFrame, f =>
            {
                if (f == ShowFrame)
                {
                    var healthBar = character.GetComponentInChildren<UI.UIPercentageFiller>(true);
                    healthBar.DisableOrEnableObjectsVisibility(true);
                    healthBar.SetUIPercentage(ShownPercent);
                    // Setting hitSparks also opens the next step, which waits for it to be
                    // non-null.
                    hitSparks = character.Transform.Find("HitVfx").GameObject.GetComponent<ParticleSystem>();
                    hitSparks.Play();
                    character.AIText.Text = StateText;
                }
                // Game time stops once the sparks are out, so the picture holds them mid-flight.
                if (captureFrame < 0 && hitSparks != null && hitSparks.PlaybackTime >= SparksFlight)
                {
                    world.Time.TimeScale = 0f;
                    // The check for a negative captureFrame lets this happen once. Playback time
                    // stays past the threshold, so without it the target would keep moving:
                    // reached at frame 9, it is 11, but frame 10 would push it to 12.
                    captureFrame = f + 2;
                }
                if (f != captureFrame) return;
                host.RequestStop();
                frame = host.Capture();
                host.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, "character.png"));
                particlesDrawn = host.Renderer.LastParticles;
                sparksAlive = hitSparks.ParticleCount;

                // The bar turns with the camera, so its ends lie along the camera's right.
                var bar = character.GetComponentInChildren<UI.UIPercentageFiller>(true).Transform.Position;
                var right = camera.Transform.Right;
                // World units, and it has to equal the width of the real fill, since all three
                // projected points derive from it. At 60 percent the fill ends 1.1 * (0.6 - 0.5) =
                // 0.11 right of the centre, between ends at -0.55 and +0.55.
                const float fillWidth = 1.1f;
                barLeft = camera.WorldToScreenPoint(bar - right * (fillWidth * 0.5f));
                barAtShown = camera.WorldToScreenPoint(bar + right * (fillWidth * (ShownPercent / 100f - 0.5f)));
                barRight = camera.WorldToScreenPoint(bar + right * (fillWidth * 0.5f));
                headTop = camera.WorldToScreenPoint(character.Transform.Position + new Vector3(0f, 1.85f, 0f));
                label = camera.WorldToScreenPoint(character.AIText.Transform.Position);
            });
            WindowFixture.ThrowOnFailures(world);
        });

        Assert.NotNull(frame);
        // The renderer's figure is a total for the frame, so it is only required to reach the
        // number of live sparks, not to equal it.
        Assert.True(sparksAlive > 0 && particlesDrawn >= sparksAlive, $"the hit sparks are drawn: {sparksAlive} alive, {particlesDrawn} particles drawn");

        int green = frame.Count(BarGreen);
        Assert.True(green > 400, $"the bar's fill shows: {green} green pixels");
        var (minX, minY, maxX, maxY) = frame.BoundsOf(BarGreen);
        // Three pixels either way absorb rounding at the edges; the left end must stay put while
        // the right end follows the percentage.
        Assert.InRange(minX, barLeft.X - 3f, barLeft.X + 3f);
        Assert.InRange(maxX, barAtShown.X - 3f, barAtShown.X + 3f);
        Assert.True(barRight.X - maxX > 20f, "the unfilled share of the bar is left empty");
        // Screen Y grows downwards, so the bar's largest Y is its bottom edge and a smaller value
        // means higher up.
        Assert.True(maxY < headTop.Y, $"the bar is above the head (bar bottom at {maxY}, head top at {headTop.Y})");

        // Counts only in a 160 by 30 pixel box around the label's projected position, so pale
        // pixels elsewhere do not pass for letters.
        int labelPixels = frame.Count(Whitish, (int)label.X - 80, (int)label.Y - 15, (int)label.X + 80, (int)label.Y + 15);
        Assert.True(labelPixels > 150, $"the state label shows above the bar: {labelPixels} pixels");
        Assert.True(label.Y < minY, "the label is above the bar");
    }

    /// <summary>A camera a few steps in front of the character, slightly to its left and above, a sun, the ground, and the character standing at the origin facing the camera.</summary>
    private static Character BuildScene(out Camera camera)
    {
        camera = new GameObject("Camera").AddComponent<Camera>();
        // The position is set before LookAt, which works out the rotation from where the camera
        // stands.
        camera.Transform.Position = new Vector3(1.6f, 2.1f, 4.4f);
        camera.Transform.LookAt(new Vector3(0f, 1.45f, 0f));
        camera.FieldOfView = 50f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50f, 200f, 0f);
        sun.AmbientColor = new Color(0.4f, 0.42f, 0.48f);

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Plane(400f, 400f);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(0.55f, 0.5f, 0.42f) };

        var builder = new ContainerBuilder();
        builder.RegisterInstance(GameDataContent.Create());
        builder.RegisterInstance<IEventBus>(new EventBus());
        var resolver = builder.Build();

        // Health equals MaxHealth, so the 60 percent in the picture comes from the test's
        // SetUIPercentage call and not from these values.
        var properties = PropertyAssets.Create("", false,
            (PropertyQuery.Health, 100f), (PropertyQuery.MaxHealth, 100f),
            (PropertyQuery.Damage, 10f), (PropertyQuery.Speed, 3f), (PropertyQuery.AttackSpeed, 1f));
        var template = CharacterTemplate.Build<Character>("Grunt", CharacterLook.Enemy, CharacterTemplate.Data("GruntData"), properties, Faction.Enemy, "Enemy");
        var character = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Injection is done on the instantiated copy, not on the template, and before the
        // character is handed back to the scene.
        resolver.InjectGameObject(character.GameObject);
        return character;
    }

}
