/*
 * Boots straight into the gatherer sample scene and takes two pictures, one at the start and one
 * after four seconds of walking. At both moments the callback also stores each gatherer's world
 * position and its projection on the screen, in arrays that share one order. The assertions then
 * check the walk three ways: in world units, in projected pixels, and in the pixels that really
 * changed where the gatherers first stood.
 */
using System.Numerics;
using AI.OrvikExample.Entities;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The gatherer sample's own scene in the window: the field shows, and the gatherers walk across it.</summary>
[Collection(WindowCollection.Name)]
public sealed class GathererSampleSmokeTests
{
    private const int FirstFrame = 2;
    private const double WalkSeconds = 4.0;
    private const double GiveUpAfterSeconds = 20.0;

    private readonly WindowFixture _window;

    public GathererSampleSmokeTests(WindowFixture window) => _window = window;

    [DisplayFact]
    public void The_gatherer_sample_renders_and_its_gatherers_walk_across_the_picture()
    {
        FrameCapture first = null, last = null;
        Vector3[] startWorld = null, endWorld = null, startScreen = null, endScreen = null;
        int scene = -1;
        _window.OnWindowThread(window =>
        {
            var world = new World(seed: 5, platform: RuntimePlatform.Desktop)
            {
                PersistentDataPath = Path.Combine(Path.GetTempPath(), "TrainDefence-desktop-tests", "data"),
            };
            Content.GameScenes.Register(world);
            world.Boot(Content.GameScenes.GathererSample);
            using var host = new DesktopHost(world, window);
            // The walk is timed from the first capture, so time spent before it does not shorten
            // the four seconds.
            double startedAt = 0;
            Gatherer[] gatherers = null;
            Camera camera = null;
            host.Run(afterDraw: frame =>
            {
                double t = world.Time.UnscaledTime;
                if (frame == FirstFrame)
                {
                    scene = world.Scenes.ActiveScene.BuildIndex;
                    // Found once and kept, so index i means the same gatherer in the start and end
                    // arrays.
                    gatherers = EngineObject.FindObjectsByType<Gatherer>();
                    camera = EngineObject.FindFirstObjectByType<Camera>();
                    first = host.Capture();
                    startWorld = gatherers.Select(g => g.Transform.Position).ToArray();
                    // Projects a point one unit above the gatherer's position, so the later pixel
                    // check looks there and not at the position itself.
                    startScreen = startWorld.Select(p => camera.WorldToScreenPoint(p + new Vector3(0f, 1f, 0f))).ToArray();
                    startedAt = t;
                }
                // Waits for the first picture, and the null check on the last one keeps a later
                // frame from replacing the end positions.
                if (first != null && last == null && t - startedAt >= WalkSeconds)
                {
                    last = host.Capture();
                    host.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, "gatherer-sample.png"));
                    endWorld = gatherers.Select(g => g.Transform.Position).ToArray();
                    endScreen = endWorld.Select(p => camera.WorldToScreenPoint(p + new Vector3(0f, 1f, 0f))).ToArray();
                    host.RequestStop();
                }
                if (t > GiveUpAfterSeconds) host.RequestStop();
            });
            WindowFixture.ThrowOnFailures(world);
        });

        Assert.Equal(Content.GameScenes.GathererSample, scene);
        // The end arrays are filled in the same branch as this picture, so the loop below can
        // index them once this holds.
        Assert.True(last != null, $"the sample did not run {WalkSeconds} s within {GiveUpAfterSeconds} s");
        Assert.True(first.DistinctColours() > 8, "the field, piles, gatherers and beasts show in more than a few colours");
        for (int i = 0; i < startWorld.Length; i++)
        {
            Assert.True(Vector3.Distance(startWorld[i], endWorld[i]) > 1f, $"gatherer {i} walked from {startWorld[i]} to {endWorld[i]}");
            // Only the starting point has to lie in the picture, as that is where pixels are
            // compared; a gatherer may walk out of view.
            Assert.InRange(startScreen[i].X, 0f, first.Width);
            Assert.InRange(startScreen[i].Y, 0f, first.Height);
            // Compares X and Y alone, so movement that changes only the projected point's Z does
            // not count.
            Assert.True(Vector2.Distance(new Vector2(startScreen[i].X, startScreen[i].Y), new Vector2(endScreen[i].X, endScreen[i].Y)) > 10f,
                $"gatherer {i} moved on the picture from {startScreen[i]} to {endScreen[i]}");
        }
        // Where the gatherers stood, the picture has changed.
        int changedAtStart = startScreen.Count(p => Changed(first, last, (int)p.X, (int)p.Y));
        // This also rules out a scene with fewer than two gatherers, which the loop above would
        // let through.
        Assert.True(changedAtStart >= 2, $"the picture changed where {changedAtStart} of the gatherers stood");
    }

    /// <summary>Any pixel of a small square about (x, y) that differs clearly between the two frames.</summary>
    private static bool Changed(FrameCapture a, FrameCapture b, int x, int y)
    {
        // Covers 9 by 9 pixels, so the point need not land exactly on the figure.
        for (int dy = -4; dy <= 4; dy++)
        for (int dx = -4; dx <= 4; dx++)
        {
            // Near an edge the square folds onto the border pixels: x = 2 with dx = -4 reads
            // column 0 instead of -2.
            int px = Math.Clamp(x + dx, 0, a.Width - 1), py = Math.Clamp(y + dy, 0, a.Height - 1);
            var (r1, g1, b1, _) = a.GetPixel32(px, py);
            var (r2, g2, b2, _) = b.GetPixel32(px, py);
            // The three differences are summed: 20 in each channel gives 60 and is not enough, 21
            // in each gives 63 and is.
            if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) return true;
        }
        return false;
    }
}
