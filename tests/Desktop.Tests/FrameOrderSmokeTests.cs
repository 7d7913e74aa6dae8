using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// The host shows each frame only after the next step has run, so that software GL fills it in meanwhile:
/// each picture must still be the one its own step left, within a run and from one run to the next.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FrameOrderSmokeTests
{
    private readonly WindowFixture _window;

    public FrameOrderSmokeTests(WindowFixture window) => _window = window;

    /// <summary>The colours a box takes, one a step, in turn.</summary>
    private static readonly Color[] Turns = { Color.Red, Color.Green, Color.Blue };

    private static readonly Func<byte, byte, byte, bool>[] Shows =
    {
        (r, g, b) => r > 40 && g < r / 4 && b < r / 4,
        (r, g, b) => g > 40 && r < g / 4 && b < g / 4,
        (r, g, b) => b > 40 && r < b / 4 && g < b / 4,
    };

    /// <summary>Turns its renderer's material to the next colour on every update, counting the steps.</summary>
    private sealed class ColourEveryStep : GameBehaviour
    {
        public int Steps;

        protected override void OnUpdate()
        {
            GetComponent<MeshRenderer>().SharedMaterial.Color = Turns[Steps % Turns.Length];
            Steps++;
        }
    }

    [DisplayFact]
    public void Every_picture_shows_what_its_own_step_left_in_one_run_and_across_runs()
    {
        var wrong = new List<string>();
        _window.OnWindowThread(window =>
        {
            ColourEveryStep turner = null;
            var world = new World(seed: 1, platform: RuntimePlatform.Desktop);
            world.Scenes.Register(0, "Turns", _ =>
            {
                var cam = new GameObject("Camera").AddComponent<Camera>();
                cam.Transform.Position = new Vector3(0f, 0f, -6f);
                cam.BackgroundColor = Color.Black;
                new GameObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(30f, 20f, 0f);
                var box = RenderSmokeTests.AddBox("Box", MeshFactory.Box(1.5f), Color.White, Vector3.Zero);
                turner = box.GameObject.AddComponent<ColourEveryStep>();
            });
            world.Boot(0);
            using var host = new DesktopHost(world, window);
            // Runs of several frames and of one, one after another.
            foreach (int frames in new[] { 4, 1, 1, 3 })
                host.Run(frames, frame =>
                {
                    int step = turner.Steps - 1;
                    var picture = host.Capture();
                    if (picture.Count(Shows[step % Turns.Length]) < 2000) wrong.Add($"step {step} (frame {frame} of a run of {frames})");
                });
            WindowFixture.ThrowOnFailures(world);
        });
        Assert.Empty(wrong);
    }
}
