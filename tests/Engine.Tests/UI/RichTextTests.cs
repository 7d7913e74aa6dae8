using Engine.UI;

namespace Engine.Tests.UI;

public class RichTextTests
{
    // Runs as "text|RRGGBB" (or "text|" in the label's colour), joined by spaces.
    [Theory]
    [InlineData("plain", "plain|")]
    [InlineData("Speed <color=#FF8000>+10%</color> now", "Speed | +10%|FF8000  now|")]
    [InlineData("<color=#00FF00>a<color=#0000FF>b</color>c</color>", "a|00FF00 b|0000FF c|00FF00")]
    [InlineData("a </color> b", "a </color> b|")] // a stray closing tag stays text
    [InlineData("<color=red>x</color>", "<color=red>x</color>|")] // only hex colours are tags
    [InlineData("", "")]
    public void Colour_tags_split_the_text_into_coloured_runs(string text, string expected)
    {
        var runs = RichText.Parse(text).Select(r => r.Text + "|" + (r.Color is { } c ? c.ToHex() : ""));
        Assert.Equal(expected, string.Join(" ", runs));
    }
}
