using Characters;
using Characters.BaseSystem;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The HUD in the real window: the main base's health bar along the bottom, shrinking as the base is hit.</summary>
[Collection(WindowCollection.Name)]
public sealed class HudSmokeTests
{
    private const double GiveUpAfterSeconds = 30.0;
    private const int SettleFrames = 10;
    private const double FpsAfterSeconds = 3.0;
    private const float LeastFps = 55f; // the game caps itself at 60
    // The frame rate is read again, a fresh second later, while it falls short: other programs on the
    // host (software GL draws on its cores) can slow one second of it, while a HUD that drags the arena
    // down does so in every second.
    private const int FpsReadings = 6;
    private const double FpsReadingSeconds = 1.25;
    private const int ResizedWidth = 1000, ResizedHeight = 800;

    private readonly WindowFixture _window;

    public HudSmokeTests(WindowFixture window) => _window = window;

    // The fill's green, as the HUD's sheet sets it (#4FC45A), give or take the blending of the window.
    private static bool IsFill(byte r, byte g, byte b) => Math.Abs(r - 0x4F) < 12 && Math.Abs(g - 0xC4) < 12 && Math.Abs(b - 0x5A) < 12;

    [DisplayFact]
    public void The_base_health_bar_is_drawn_at_the_bottom_and_shrinks_as_the_base_is_hit()
    {
        FrameCapture full = null, hit = null, resized = null;
        int failures = 0;
        float fps = 0f;
        int fpsReadings = 0;
        _window.OnWindowThread(window =>
        {
            var world = new World(seed: 11, platform: RuntimePlatform.Desktop)
            {
                PersistentDataPath = Path.Combine(Path.GetTempPath(), "TrainDefence-desktop-tests", "data"),
            };
            Content.GameScenes.Register(world);
            world.Boot(0);
            using var host = new DesktopHost(world, window);
            int inArena = 0, hitAt = -1;
            double hitTime = 0;
            int resizedAt = -1;
            host.Run(afterDraw: frame =>
            {
                if (world.Scenes.ActiveScene?.BuildIndex == Content.GameScenes.Gameplay) inArena++;
                if (inArena == SettleFrames)
                {
                    full = host.Capture();
                    host.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, "hud-full.png"));
                    var mainBase = EngineObject.FindFirstObjectByType<MainBase>();
                    // Three fifths of its health gone in one blow, as a pack of melee enemies would.
                    float max = mainBase.CharacterPropertyManager.GetProperty(PropertySystem.PropertyQuery.MaxHealth).TemporaryValue;
                    mainBase.CharacterCombatManager.GetDamage(max * 0.6f, DamageTypes.Normal);
                    hitAt = frame;
                    hitTime = world.Time.UnscaledTime;
                }
                if (hitAt >= 0 && frame == hitAt + SettleFrames)
                {
                    hit = host.Capture();
                    host.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, "hud-hit.png"));
                }
                // Then a few seconds of the arena with the HUD up, for the frame rate: its best second.
                if (hit != null && resizedAt < 0 && world.Time.UnscaledTime > hitTime + FpsAfterSeconds + fpsReadings * FpsReadingSeconds)
                {
                    fps = Math.Max(fps, host.FramesPerSecond);
                    fpsReadings++;
                    if (fps >= LeastFps || fpsReadings == FpsReadings)
                    {
                        window.Resize(ResizedWidth, ResizedHeight);
                        resizedAt = frame;
                    }
                }
                // A resized window: the HUD keeps to the bottom, in the middle.
                if (resizedAt >= 0 && frame == resizedAt + SettleFrames)
                {
                    resized = host.Capture();
                    host.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, "hud-resized.png"));
                    window.Resize(DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight);
                }
                if (resizedAt >= 0 && frame == resizedAt + 2 * SettleFrames) host.RequestStop();
                if (world.Time.UnscaledTime > GiveUpAfterSeconds) host.RequestStop();
            });
            failures = world.Failures.Count;
        });

        Assert.True(full != null && hit != null, $"the arena did not show within {GiveUpAfterSeconds} s ({failures} failures logged)");
        Assert.Equal(0, failures);
        var before = full.BoundsOf(IsFill);
        var after = hit.BoundsOf(IsFill);
        Assert.True(full.Count(IsFill) > 2000, "the health bar's fill is drawn");
        Assert.True(before.MinY > full.Height * 0.8f, $"the bar sits along the bottom of the window (top at {before.MinY} of {full.Height})");
        float widthBefore = before.MaxX - before.MinX, widthAfter = after.MaxX - after.MinX;
        Assert.InRange(widthAfter / widthBefore, 0.3f, 0.5f); // 40 % of the health left
        Assert.Equal(before.MinX, after.MinX, 1f);            // it shrinks towards its left end
        Assert.True(fps >= LeastFps, $"the arena holds its frame rate with the HUD up (best of {fpsReadings} seconds: {fps:0.0} fps)");

        Assert.NotNull(resized);
        Assert.Equal((ResizedWidth, ResizedHeight), (resized.Width, resized.Height));
        var moved = resized.BoundsOf(IsFill);
        float scale = ResizedHeight / (float)full.Height; // the HUD scales with the window's height
        Assert.Equal(full.Height - before.MaxY, (resized.Height - moved.MaxY) / scale, 2f);
        Assert.Equal(full.Width / 2f - before.MinX, (resized.Width / 2f - moved.MinX) / scale, 2f); // still centred
    }
}
