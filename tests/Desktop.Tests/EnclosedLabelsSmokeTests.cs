using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// Real pixels of health bars and labels over a crowd gathered inside a large opaque block, the way enemies
/// crowd into the base's hall: those wholly inside it are left out, and the picture must not change for it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EnclosedLabelsSmokeTests
{
    private readonly WindowFixture _window;

    public EnclosedLabelsSmokeTests(WindowFixture window) => _window = window;

    private static readonly Vector3 Eye = new(0f, 7f, -9f);

    private static bool Reddish(byte r, byte g, byte b) => r > 60 && g < r / 3 && b < r / 3;
    private static bool Cyan(byte r, byte g, byte b) => g > 150 && b > 150 && r < 60;
    private static bool Yellowish(byte r, byte g, byte b) => r > 150 && g > 150 && b < 60;

    /// <summary>
    /// A grey hall, a cyan label in front of it, a yellow bar half out through its roof and, when
    /// <paramref name="crowd"/>, a red bar and a red label wholly inside it, all turned to the camera.
    /// </summary>
    private FrameCapture Capture(bool crowd, string screenshot, out int enclosed, out int drawn)
    {
        int hidden = 0, quads = 0;
        var frame = _window.CaptureScene(world =>
        {
            var camera = EnclosedHall.Stage(Eye, EnclosedHall.Centre);
            var facing = camera.Transform.Rotation;
            Label("In front", new Vector3(0f, 1.6f, -2.6f), facing, new Color(0f, 1f, 1f));
            Bar("Half out", new Vector3(0f, 2.6f, -1f), facing, new Color(1f, 1f, 0f));
            if (!crowd) return;
            Bar("Inside", new Vector3(-0.6f, 1.8f, 0.4f), facing, new Color(0.9f, 0.1f, 0.1f));
            Label("Inside", new Vector3(0.3f, 2.1f, 0.8f), facing, new Color(0.9f, 0.1f, 0.1f));
        }, frames: 3, screenshot, host =>
        {
            hidden = host.Renderer.LastEnclosedWorldUiQuads;
            quads = host.Renderer.LastWorldUiQuads;
        });
        enclosed = hidden;
        drawn = quads;
        return frame;
    }

    private static void Label(string text, Vector3 position, Quaternion rotation, Color color)
    {
        var go = new GameObject(text);
        go.Transform.SetPositionAndRotation(position, rotation);
        var label = go.AddComponent<WorldText>();
        label.Text = text;
        label.FontSize = 0.5f;
        label.Color = color;
    }

    /// <summary>A health bar as the characters wear it: a dark back and, over it, a fill three quarters full.</summary>
    private static void Bar(string name, Vector3 position, Quaternion rotation, Color fill)
    {
        var bar = new GameObject(name);
        bar.Transform.SetPositionAndRotation(position, rotation);
        var back = new GameObject("Back", bar.Transform).AddComponent<Image>();
        back.Size = new Vector2(1.2f, 0.18f);
        back.Color = new Color(0.1f, 0.1f, 0.1f, 0.85f);
        var front = new GameObject("Fill", bar.Transform).AddComponent<Image>();
        front.Size = new Vector2(1.1f, 0.12f);
        front.Color = fill;
        front.SortOrder = 1;
        front.FillAmount = 0.75f;
    }

    [DisplayFact]
    public void Bars_and_labels_wholly_inside_a_hall_are_left_out_and_the_picture_is_the_same_without_them()
    {
        var withCrowd = Capture(crowd: true, "enclosed-labels-crowd.png", out int enclosed, out int drawn);
        var without = Capture(crowd: false, "enclosed-labels-none.png", out int enclosedWithout, out int drawnWithout);

        Assert.Equal(without.Width, withCrowd.Width);
        int differing = EnclosedHall.Differing(withCrowd, without, out string first);
        Assert.True(differing == 0, $"{differing} pixels differ, the first at {first}");
        // The inner bar's back and fill and the inner label; the label in front and the bar half out draw.
        Assert.Equal(3, enclosed);
        Assert.Equal(0, enclosedWithout);
        Assert.Equal(3, drawn);
        Assert.Equal(3, drawnWithout);
        Assert.True(withCrowd.Count(Cyan) > 100, "the label in front of the hall shows its letters");
        Assert.True(withCrowd.Count(Yellowish) > 20, "the bar half out of the hall shows its fill");
        Assert.Equal(0, withCrowd.Count(Reddish));
    }
}
