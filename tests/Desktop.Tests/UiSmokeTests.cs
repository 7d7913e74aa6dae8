/*
 * Writes a one-panel UI document to disk, loads it through UITemplate and lets the window draw it
 * for a number of frames. The positions and colours in the markup are the expected values of the
 * pixel checks, so the two must be edited together. Figures from the renderer are taken on the
 * last frame, when the unchanged UI has had time to settle.
 */
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests;

/// <summary>The UI toolkit in the real window: boxes, text in the UI's face with its colour tags, and quiet frames.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiSmokeTests
{
    private const int Frames = 30;
    private readonly WindowFixture _window;

    public UiSmokeTests(WindowFixture window) => _window = window;

    [DisplayFact]
    public void Boxes_and_coloured_text_are_drawn_over_the_scene_and_an_unchanged_ui_draws_without_allocating()
    {
        var folder = Path.Combine(WindowFixture.ScreenshotFolder, "ui-markup");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "panel.xml");
        // The colour tag is escaped as &lt; and &gt; because it sits inside an XML attribute; the
        // label receives it as a real tag.
        File.WriteAllText(path,
            "<UI><Element style=\"position: absolute; left: 100px; top: 100px; width: 500px; height: 120px; background-color: #2040C0; padding: 20px\">" +
            "<Label name=\"Text\" style=\"font-size: 48px; color: #FFFFFF\" text=\"Hız &lt;color=#FF2020&gt;+25%&lt;/color&gt; şimdi\"/>" +
            "</Element></UI>");
        // Starts at -1 so that the zero check at the end also fails if the last-frame callback
        // never ran.
        long allocated = -1;
        int commands = 0;
        var frame = _window.CaptureScene(world =>
        {
            new GameObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.1f, 0.1f);
            var go = new GameObject("Document");
            // The object stays inactive until the document has its source, so it is activated with
            // the template already in place.
            go.SetActive(false);
            go.AddComponent<UIDocument>().SourceAsset = UITemplate.Load(path);
            go.SetActive(true);
        }, Frames, "ui-text.png", lastFrame: host =>
        {
            allocated = host.LastDrawAllocatedBytes;
            commands = host.Renderer.LastUiCommands;
        });

        static bool IsBox(byte r, byte g, byte b) => Math.Abs(r - 0x20) < 8 && Math.Abs(g - 0x40) < 8 && Math.Abs(b - 0xC0) < 8;
        static bool IsRed(byte r, byte g, byte b) => r > 200 && g < 80 && b < 80;
        static bool IsWhite(byte r, byte g, byte b) => r > 230 && g > 230 && b > 230;
        var box = frame.BoundsOf(IsBox);
        float scale = frame.Height / 720f; // the panel is 720 units high
        Assert.Equal(100f * scale, box.MinX, 2f);
        // The right edge is left 100 plus width 500, so the padding of 20 lies inside the width
        // and does not widen the box.
        Assert.Equal(600f * scale, box.MaxX, 2f);
        Assert.True(frame.Count(IsRed) > 200, "the tagged stretch is drawn red");
        Assert.True(frame.Count(IsWhite) > 500, "the rest of the text is drawn white");
        Assert.True(frame.BoundsOf(IsRed).MinX > frame.BoundsOf(IsWhite).MinX, "the red stretch comes after the first word");
        Assert.Equal(4, commands); // the box and three runs
        Assert.Equal(0, allocated);
    }
}
