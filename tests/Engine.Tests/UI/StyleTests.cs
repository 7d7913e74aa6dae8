/*
 * Checks which style value an element ends up with. The first two tests show markup with the
 * shared Sheet and read Computed, which combines matching rules, inherited values and inline
 * styles. The other two need no panel: one reads a bare element, and one applies a parsed rule
 * straight to a ComputedStyle. After a style or the pointer changes, LayoutNow or a step must run
 * before Computed is read again.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class StyleTests
{
    /// <summary>
    /// The font sizes all differ, so the number read back tells which rule won. Their order matters
    /// too: Label.big stands after .big, and .later after both.
    /// </summary>
    private const string Sheet = @"
Label { font-size: 10px; }
.big { font-size: 30px; color: #FF0000; }
Label.big { font-size: 20px; }
#Named { font-size: 40px; }
.later { font-size: 50px; }
.box { padding: 1px 2px; color: rgba(0, 0, 255, 0.5); }
.box > .child { opacity: 0.5; }
.hot:hover { scale: 2 2; }
";

    [Fact]
    public void Rules_apply_by_specificity_then_sheet_order_and_inline_styles_beat_them_all()
    {
        using var ui = new UiFixture();
        var root = ui.Show(
            "<Label name=\"Plain\"/>" +
            "<Label name=\"Big\" class=\"big\"/>" +
            "<Label name=\"Named\" class=\"big later\"/>" +
            "<Element name=\"Element\" class=\"big later\"/>" +
            "<Label name=\"Inline\" class=\"big\" style=\"font-size: 5px\"/>", Sheet);
        float Size(string name) => root.Q(name).Computed.FontSize;
        Assert.Equal(10f, Size("Plain"));   // type
        Assert.Equal(20f, Size("Big"));     // type and class beat the class alone, though written before it
        Assert.Equal(40f, Size("Named"));   // a name beats any number of classes
        Assert.Equal(50f, Size("Element")); // equal specificity: the later rule
        Assert.Equal(5f, Size("Inline"));

        root.Q("Inline").style.FontSize = null; // handed back to the classes
        // Resolves the styles again; with the inline 5 gone, Label.big wins with 20.
        ui.Panel.LayoutNow();
        Assert.Equal(20f, Size("Inline"));
    }

    [Fact]
    public void Text_colour_and_size_inherit_and_child_and_hover_selectors_match_only_their_elements()
    {
        using var ui = new UiFixture();
        var root = ui.Show("<Element name=\"Box\" class=\"box hot\" style=\"width: 100px; height: 100px\">" +
                           "<Element name=\"Child\" class=\"child\"><Element name=\"Grandchild\" class=\"child\"/></Element></Element>", Sheet);
        var child = root.Q("Child");
        // Only Box sets this colour, so it has come down through two levels.
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), root.Q("Grandchild").Computed.Color);
        Assert.Equal(0.5f, child.Computed.Opacity);
        // Opacity does not inherit either, or this would read its parent's 0.5.
        Assert.Equal(1f, root.Q("Grandchild").Computed.Opacity); // not a child of .box
        // With two padding values the first is for top and bottom, the second for left and right.
        Assert.Equal(Length.Pixels(2f), root.Q("Box").Computed.PaddingLeft);

        Assert.Equal(Vector2.One, root.Q("Box").Computed.Scale);
        ui.World.Input.SetMousePosition(new Vector2(50f, 50f));
        // One step both finds the hovered element and applies the :hover rule.
        ui.Host.Step();
        Assert.True(root.Q("Box").IsHovered);
        Assert.Equal(new Vector2(2f, 2f), root.Q("Box").Computed.Scale);
    }

    [Fact]
    public void An_unset_inline_display_is_told_apart_from_flex()
    {
        var element = new UIElement();
        Assert.Null(element.style.Display);
        element.style.Display = DisplayStyle.Flex;
        Assert.Equal(DisplayStyle.Flex, element.style.Display);
        element.style.Display = null;
        Assert.Null(element.style.Display);
        Assert.Equal(DisplayStyle.Flex, element.Computed.Display); // what is shown still defaults to flex
    }

    // The sheet parser hands colours back as rgb(); every form a sheet may use reads the same.
    [Theory]
    [InlineData("#F00", 1f, 0f, 0f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 0.5f)] // the parser rounds the alpha byte to two places
    [InlineData("rgb(0, 0, 255)", 0f, 0f, 1f, 1f)]
    [InlineData("rgba(255, 255, 255, 0.25)", 1f, 1f, 1f, 0.25f)]
    [InlineData("transparent", 0f, 0f, 0f, 0f)]
    public void Colours_read_in_every_form(string value, float r, float g, float b, float a)
    {
        var sheet = StyleSheet.Parse($".x {{ background-color: {value}; }}");
        var computed = new ComputedStyle();
        // The rule's values are applied directly, so the selector .x needs no element to match.
        sheet.Rules[0].Values.ApplyTo(computed);
        var c = computed.BackgroundColor;
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        // Compared to three places, where an unrounded 128 / 255 = 0.502 would not pass for 0.5.
        Assert.Equal(a, c.A, 3);
    }
}
