using System.Numerics;
using Engine;
using Engine.Desktop;
using Trains;

namespace Desktop.Tests;

/// <summary>The real game in the window, a quarter of a minute into the arena: the first train is running and can be seen.</summary>
[Collection(WindowCollection.Name)]
public sealed class TrainSmokeTests
{
    private const double ArenaSeconds = 15.0;
    private const double GiveUpAfterSeconds = 60.0;
    /// <summary>Half the side of the square looked at round each car's middle, in pixels.</summary>
    private const int CarBox = 14;

    private readonly WindowFixture _window;

    public TrainSmokeTests(WindowFixture window) => _window = window;

    [DisplayFact]
    public void Fifteen_seconds_into_the_arena_the_first_engine_and_its_three_wagons_are_drawn_on_their_rails()
    {
        FrameCapture arena = null;
        var carPixels = new List<Vector2>();
        var failures = new List<string>();
        int wagons = -1;
        _window.OnWindowThread(window =>
        {
            var world = new World(seed: 7, platform: RuntimePlatform.Desktop)
            {
                PersistentDataPath = Path.Combine(Path.GetTempPath(), "TrainDefence-desktop-tests", "data"),
            };
            Content.GameScenes.Register(world);
            world.Boot(0);
            double arenaStart = -1;
            using var host = new DesktopHost(world, window);
            host.Run(afterDraw: _ =>
            {
                if (world.Scenes.ActiveScene?.BuildIndex == Content.GameScenes.Gameplay && arenaStart < 0) arenaStart = world.Time.Time;
                if (arenaStart >= 0 && world.Time.Time - arenaStart >= ArenaSeconds)
                {
                    arena = host.Capture();
                    host.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, "game-trains.png"));
                    var engine = EngineObject.FindFirstObjectByType<TrainEngine>();
                    if (engine != null)
                    {
                        wagons = engine.Wagons.Count;
                        var camera = Camera.Main;
                        foreach (var car in engine.Wagons.Prepend(engine))
                        {
                            var p = camera.WorldToScreenPoint(car.Transform.Position + new Vector3(0f, 0.5f, 0f));
                            carPixels.Add(new Vector2(p.X, p.Y));
                        }
                    }
                    host.RequestStop();
                }
                if (world.Time.UnscaledTime > GiveUpAfterSeconds) host.RequestStop();
            });
            failures.AddRange(world.Failures.Select(f => f.Message));
        });

        Assert.True(arena != null, $"the arena did not run {ArenaSeconds} s within {GiveUpAfterSeconds} s");
        Assert.Empty(failures);
        Assert.Equal(3, wagons);
        // Each car of the first train shows its paint (blue) or its dark wheels and rails where it stands: not the grass.
        foreach (var at in carPixels)
        {
            int x = (int)at.X, y = (int)at.Y;
            Assert.InRange(x, CarBox, arena.Width - CarBox);
            Assert.InRange(y, CarBox, arena.Height - CarBox);
            int car = arena.Count((r, g, b) => !IsGrass(r, g, b), x - CarBox, y - CarBox, x + CarBox, y + CarBox);
            int paint = arena.Count((r, g, b) => b > r + 30 && b > g, x - CarBox, y - CarBox, x + CarBox, y + CarBox);
            Assert.True(car > CarBox * CarBox, $"a car at ({x}, {y}) covers {car} pixels of its box");
            Assert.True(paint > 10, $"a car at ({x}, {y}) shows {paint} blue pixels");
        }
    }

    /// <summary>The arena's ground colour, lit and shaded: green well above red and blue.</summary>
    private static bool IsGrass(byte r, byte g, byte b) => g > r + 20 && g > b + 20;
}
