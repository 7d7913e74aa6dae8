/*
 * Checks how a look turns the braced parts of a description into coloured text, and which values a
 * new look starts with. The cases pass a stat colour as three floats and compare the whole
 * marked-up string, so stray braces and untouched text count too.
 */
using Engine;

namespace Game.Tests.Perks;

public class PerkUIInfoTests
{
    /// <summary>
    /// The tag holds red, green and blue as two hex digits each: 1, 0.5 and 0 become FF, 80 and 00.
    /// </summary>
    [Theory]
    [InlineData("Deal {+20%} dmg", 1f, 0.5f, 0f, "Deal <color=#FF8000>+20%</color> dmg")]
    [InlineData("{+1} wagon, {x2} speed", 0f, 1f, 0f, "<color=#00FF00>+1</color> wagon, <color=#00FF00>x2</color> speed")]
    [InlineData("No stat here", 1f, 1f, 1f, "No stat here")]
    [InlineData("Empty {} braces", 1f, 1f, 1f, "Empty {} braces")]                // nothing between them: left alone
    [InlineData("Open {brace", 1f, 1f, 1f, "Open {brace")]                        // no partner: left alone
    [InlineData("{a{b}", 0f, 0f, 1f, "<color=#0000FF>a{b</color>")]              // an inner open brace is part of the stat
    [InlineData("Over {9}", 2f, -1f, 0.502f, "Over <color=#FF0080>9</color>")]    // channels clamp; 0.502 x 255 = 128.01
    [InlineData("Half {1}", 0.5f, 0.5f, 0.5f, "Half <color=#808080>1</color>")]   // 127.5 rounds to the even 128
    [InlineData("", 1f, 1f, 1f, "")]
    public void Braced_stats_drop_their_braces_and_take_the_looks_stat_colour(string description, float r, float g, float b, string expected)
    {
        using var host = new HeadlessHost();
        var look = PerkFactory.Look(new Color(r, g, b));
        Assert.Equal(expected, look.Highlight(description));
    }

    [Fact]
    public void A_new_look_has_white_name_and_stat_colours()
    {
        using var host = new HeadlessHost();
        // Made directly, since PerkFactory.Look would set the stat colour. The global prefix is
        // needed because a plain Perks would resolve to this test namespace.
        var look = DataAsset.Create<global::Perks.PerkUIInfo>();
        Assert.Equal(Color.White, look.NameColor);
        Assert.Equal(Color.White, look.NewStatColor);
        Assert.Null(look.Background);
    }
}
