/*
 * Checks that an AspectRatioElement pads itself so that what is left inside has the wanted ratio.
 * Laid puts one element, loaded from markup, into a fresh world and steps a single frame, so the
 * padding is already worked out when it returns. Its callers own the returned host and dispose it.
 * The last test builds the element in code instead, to look at it before a layout has run.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Hud;

public class AspectRatioElementTests
{
    private static (HeadlessHost Host, AspectRatioElement Element, CapturingLogSink Log) Laid(float width, float height, string attributes = "")
    {
        var host = new HeadlessHost(new World(seed: 1), 0.05f);
        var log = new CapturingLogSink();
        // Set before the element is laid out, so that what it logs during its first layout is
        // captured too.
        host.World.Logger.Sink = log;
        host.World.Rendering.ScreenWidth = 1280;
        host.World.Rendering.ScreenHeight = 720;
        var folder = Path.Combine(Path.GetTempPath(), "td-aspect-tests");
        Directory.CreateDirectory(folder);
        // A new name per call keeps tests that run side by side from sharing a file.
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".xml");
        File.WriteAllText(path, $"<UI><AspectRatioElement name=\"Ratio\" {attributes} style=\"width: {width}px; height: {height}px\"/></UI>");
        var tree = UITemplate.Load(path).CloneTree();
        File.Delete(path);
        host.World.Ui.Root.Add(tree);
        host.Step();
        return (host, tree.Q<AspectRatioElement>("Ratio"), log);
    }

    // Size, then the paddings left, right, top, bottom it comes out with at 16 : 9.
    [Theory]
    [InlineData(400f, 100f, 111.11f, 111.11f, 0f, 0f)]   // too wide: (400 - 16 / 9 x 100) / 2
    [InlineData(100f, 400f, 0f, 0f, 171.875f, 171.875f)] // too tall: (400 - 100 x 9 / 16) / 2
    [InlineData(160f, 90f, 0f, 0f, 0f, 0f)]             // exactly 16 : 9
    [InlineData(161f, 90f, 0.5f, 0.5f, 0f, 0f)]         // just past the tolerance
    public void The_element_pads_its_content_to_its_ratio(float width, float height, float left, float right, float top, float bottom)
    {
        var (host, element, _) = Laid(width, height);
        using var _ = host;
        var s = element.style;
        // A padding of zero has to be written too: an unset one is null and would throw here.
        Assert.Equal(left, s.PaddingLeft!.Value.Value, 2);
        Assert.Equal(right, s.PaddingRight!.Value.Value, 2);
        Assert.Equal(top, s.PaddingTop!.Value.Value, 2);
        Assert.Equal(bottom, s.PaddingBottom!.Value.Value, 2);
        Assert.Empty(host.World.Failures);
    }

    [Fact]
    public void Markup_sets_the_ratio_and_an_invalid_one_clears_the_padding_and_logs_an_error()
    {
        var (host, element, log) = Laid(400f, 100f, "width=\"4\" height=\"1\"");
        using var _ = host;
        Assert.Equal((4, 1), (element.RatioWidth, element.RatioHeight));
        Assert.Equal(0f, element.style.PaddingLeft!.Value.Value); // 400 x 100 is 4 : 1 already

        // This passes through 16 : 1, a valid ratio that asks 400 x 100 for (100 - 400 / 16) / 2 =
        // 37.5 above and below; only the zero height may log, and all four sides must end at 0.
        element.RatioWidth = 16;
        element.RatioHeight = 0;
        Assert.Equal("[AspectRatio] Invalid width:16 or height:0", Assert.Single(log.Entries, e => e.Message.StartsWith("[AspectRatio]")).Message);
        Assert.Equal(new[] { 0f, 0f, 0f, 0f }, new[] { element.style.PaddingLeft, element.style.PaddingRight, element.style.PaddingTop, element.style.PaddingBottom }.Select(p => p!.Value.Value));
    }

    [Fact]
    public void Before_the_first_layout_a_ratio_changes_nothing_and_the_first_geometry_change_applies_it()
    {
        using var host = new HeadlessHost(new World(seed: 1), 0.05f);
        var element = new AspectRatioElement();
        element.style.Width = 400f;
        element.style.Height = 100f;
        // The height keeps its default, which has to be 9 for the 111.11 below.
        element.RatioWidth = 16;
        Assert.Null(element.style.PaddingLeft);
        host.World.Ui.Root.Add(element);
        host.Step();
        Assert.Equal(111.11f, element.style.PaddingLeft!.Value.Value, 2);
        Assert.Empty(host.World.Failures);
    }
}
