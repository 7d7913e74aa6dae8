using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// Real pixels of sparks and labels over solid meshes on the very frame they are first seen: the solids are
/// handed to GL before the sparks and labels are gathered (a new label's letters uploaded, the pass's
/// quads and points written), and what they hide must stay hidden and what is in front must show from the start.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EffectsOverSolidsSmokeTests
{
    private readonly WindowFixture _window;

    public EffectsOverSolidsSmokeTests(WindowFixture window) => _window = window;

    private static bool Reddish(byte r, byte g, byte b) => r > 60 && g < r / 3 && b < r / 3;
    private static bool Cyan(byte r, byte g, byte b) => g > 150 && b > 150 && r < 60;
    private static bool Yellowish(byte r, byte g, byte b) => r > 150 && g > 150 && b < 60;

    /// <summary>
    /// A grey wall on the right; in front of it on the left a cyan label and yellow sparks, behind it a red
    /// label and red sparks, all of them new to the renderer. Drawn for <paramref name="frames"/> frames.
    /// </summary>
    private FrameCapture Capture(int frames, string screenshot) => _window.CaptureScene(world =>
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 1.5f, -8f);
        camera.Transform.LookAt(new Vector3(0f, 1.5f, 0f));
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.15f);
        new GameObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(50f, 30f, 0f);
        RenderSmokeTests.AddBox("Wall", MeshFactory.Box(new Vector3(2.4f, 3f, 0.4f)), new Color(0.55f, 0.55f, 0.55f), new Vector3(1.2f, 1.5f, -1f));
        Label("In front", new Vector3(-1.6f, 2.4f, -2f), new Color(0f, 1f, 1f));
        Label("Behind", new Vector3(1.4f, 1.8f, 1f), new Color(0.9f, 0.1f, 0.1f));
        WorldEffectsSmokeTests.StillParticles("In front", new Color(1f, 1f, 0f), 0.4f, new Vector3(-1.8f, 0.8f, -2f), new Vector3(-1.2f, 0.8f, -2f));
        WorldEffectsSmokeTests.StillParticles("Behind the wall", new Color(0.9f, 0.1f, 0.1f), 0.4f, new Vector3(0.8f, 1.2f, 1f), new Vector3(1.6f, 1.2f, 1f));
    }, frames, screenshot);

    private static void Label(string text, Vector3 position, Color color)
    {
        var label = new GameObject(text).AddComponent<WorldText>();
        label.Transform.Position = position;
        label.Text = text;
        label.FontSize = 0.4f;
        label.Color = color;
    }

    [DisplayFact]
    public void Sparks_and_labels_seen_for_the_first_time_show_in_front_of_solids_and_stay_hidden_behind_them()
    {
        var first = Capture(frames: 1, "effects-over-solids-first.png");
        var settled = Capture(frames: 3, "effects-over-solids-settled.png");

        int differing = EnclosedHall.Differing(first, settled, out string where);
        Assert.True(differing == 0, $"{differing} pixels differ between the first frame and a later one, the first at {where}");
        Assert.True(first.Count(Cyan) > 50, "the label in front of the wall shows its letters");
        Assert.True(first.Count(Yellowish) > 50, "the sparks in front of the wall show");
        Assert.Equal(0, first.Count(Reddish));
    }
}
