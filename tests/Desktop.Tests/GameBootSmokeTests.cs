/*
 * Boots the registered game from scene 0 with a fixed seed in a real window and compares one
 * picture of the splash with one of the arena. The callback after each drawn frame fills locals
 * declared outside the window delegate, and the assertions read them once the run is over. The
 * arena is captured only when the splash picture exists, and either that capture or the give-up
 * time asks the host to stop.
 */
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The real game in the real window: the splash shows a picture, and so does the arena after it.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameBootSmokeTests
{
    private const int SplashFrame = 30;
    private const double ArenaAfterSeconds = 3.0;
    private const double GiveUpAfterSeconds = 20.0;

    private readonly WindowFixture _window;

    public GameBootSmokeTests(WindowFixture window) => _window = window;

    [DisplayFact]
    public void The_game_boots_through_the_splash_into_the_arena_and_each_shows_a_picture()
    {
        FrameCapture splash = null, arena = null;
        int splashScene = -1, arenaScene = -1;
        _window.OnWindowThread(window =>
        {
            var world = new World(seed: 7, platform: RuntimePlatform.Desktop)
            {
                PersistentDataPath = Path.Combine(Path.GetTempPath(), "TrainDefence-desktop-tests", "data"),
            };
            Content.GameScenes.Register(world);
            world.Boot(0);
            using var host = new DesktopHost(world, window);
            host.Run(afterDraw: frame =>
            {
                // Unscaled time keeps counting whatever the game does to its time scale, so the
                // limits below hold even while game time is stopped.
                double t = world.Time.UnscaledTime;
                if (frame == SplashFrame)
                {
                    splash = host.Capture();
                    splashScene = world.Scenes.ActiveScene.BuildIndex;
                    host.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, "game-splash.png"));
                }
                if (splash != null && t >= ArenaAfterSeconds && world.Scenes.ActiveScene.BuildIndex == Content.GameScenes.Gameplay)
                {
                    arena = host.Capture();
                    arenaScene = world.Scenes.ActiveScene.BuildIndex;
                    host.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, "game-arena.png"));
                    host.RequestStop();
                }
                // Giving up leaves the arena null, so the run ends in a readable assertion instead
                // of going on for ever.
                if (t > GiveUpAfterSeconds) host.RequestStop();
            });
            WindowFixture.ThrowOnFailures(world);
        });

        Assert.NotNull(splash);
        Assert.Equal(Content.GameScenes.Splash, splashScene);
        Assert.True(arena != null, $"the arena was not showing {GiveUpAfterSeconds} s after boot");
        Assert.Equal(Content.GameScenes.Gameplay, arenaScene);
        // In a 1280 by 720 picture this asks for more than 4608 of the 921600 pixels to differ
        // from the commonest colour.
        Assert.True(DominantShare(splash) < 0.995f, "the splash is more than one flat colour");
        Assert.True(DominantShare(arena) < 0.995f, "the arena is more than one flat colour");
        float changed = splash.DifferenceTo(arena);
        Assert.True(changed > 0.25f, $"the arena looks clearly different from the splash ({changed:P0} of the pixels changed)");
    }

    /// <summary>The share of the picture taken by its most common colour.</summary>
    private static float DominantShare(FrameCapture frame)
    {
        var counts = new Dictionary<int, int>();
        var rgba = frame.Rgba;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            // Packs red, green and blue into one int and leaves out alpha, the fourth byte: (255,
            // 128, 0) becomes 0xFF8000.
            int key = rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // The cast comes before the division, which as whole numbers would give 0 for any share
        // below one.
        return (float)counts.Values.Max() / (frame.Width * frame.Height);
    }
}
