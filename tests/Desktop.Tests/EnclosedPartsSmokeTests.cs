using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// Real pixels of figures gathered inside a large opaque block, the way enemies crowd into the base's hall:
/// those wholly inside are left out of the drawing, and the picture must not change for it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EnclosedPartsSmokeTests
{
    private readonly WindowFixture _window;

    public EnclosedPartsSmokeTests(WindowFixture window) => _window = window;

    /// <summary>Half in the hall, half out through its right wall (x = 2).</summary>
    private static readonly Vector3 HalfOut = new(2f, 0f, -1f);

    private static bool Reddish(byte r, byte g, byte b) => r > 60 && g < r / 3 && b < r / 3;
    private static bool Bluish(byte r, byte g, byte b) => b > 60 && r < b / 3 && g < b / 3;

    /// <summary>
    /// A grey hall seen from above and in front, a blue figure half out of it and, when <paramref name="crowd"/>,
    /// two red figures and a red crate wholly inside it.
    /// </summary>
    private FrameCapture Capture(bool crowd, Vector3 eye, Vector3 lookAt, string screenshot, out int enclosed)
    {
        int count = 0;
        var frame = _window.CaptureScene(world =>
        {
            EnclosedHall.Stage(eye, lookAt);
            Figure("Half out", new Color(0.1f, 0.2f, 0.9f), HalfOut, 0f);
            if (!crowd) return;
            Figure("Inside", new Color(0.9f, 0.1f, 0.1f), new Vector3(-0.8f, 0f, 0.5f), 0f);
            Figure("Turned inside", new Color(0.9f, 0.1f, 0.1f), new Vector3(0.6f, 0f, 0.9f), 40f);
            RenderSmokeTests.AddBox("Crate", MeshFactory.Box(0.8f), new Color(0.9f, 0.1f, 0.1f), new Vector3(0f, 0.4f, -1f));
        }, frames: 3, screenshot, host => count = host.Renderer.LastEnclosedRenderers);
        enclosed = count;
        return frame;
    }

    /// <summary>A figure standing still in its built pose, so two pictures of it match pixel for pixel.</summary>
    private static void Figure(string name, Color color, Vector3 position, float turnDegrees)
    {
        var figure = Content.HumanoidModel.Build(name, color);
        figure.GetComponent<Animator>().Enabled = false;
        figure.Transform.SetPositionAndRotation(position, MathUtil.Euler(0f, turnDegrees, 0f));
    }

    [DisplayFact]
    public void Figures_wholly_inside_a_hall_seen_from_outside_are_left_out_and_the_picture_is_the_same_without_them()
    {
        var eye = new Vector3(0f, 7f, -9f);
        var withCrowd = Capture(crowd: true, eye, EnclosedHall.Centre, "enclosed-crowd.png", out int enclosed);
        var without = Capture(crowd: false, eye, EnclosedHall.Centre, "enclosed-none.png", out int enclosedWithout);

        Assert.Equal(without.Width, withCrowd.Width);
        int differing = EnclosedHall.Differing(withCrowd, without, out string first);
        Assert.True(differing == 0, $"{differing} pixels differ, the first at {first}");
        // Every part of both figures inside and the crate, standing on the hall's floor (a face turned away from
        // the camera), and the inner arm and leg of the figure half out; its other parts reach outside.
        Assert.Equal(15, enclosed);
        Assert.Equal(2, enclosedWithout);
        Assert.True(withCrowd.Count(Bluish) > 100, "the figure half out of the hall shows in its colours");
        Assert.Equal(0, withCrowd.Count(Reddish));
    }

    [DisplayFact]
    public void Figures_inside_a_hall_show_to_a_camera_inside_it()
    {
        // From inside, the hall's walls face away and are not drawn: what stands inside is in plain view.
        var frame = Capture(crowd: true, new Vector3(0f, 1.6f, -1.8f), new Vector3(0f, 0.9f, 0.9f), "enclosed-inside.png", out int enclosed);

        Assert.Equal(0, enclosed);
        Assert.True(frame.Count(Reddish) > 500, "the figures inside show in their colours");
    }
}
