/*
 * Pins what the panel lays out and draws, with rectangles and draw commands worked out by hand.
 * The usual path is to open a UiFixture, show markup, change a style, a text or the screen size,
 * then call Host.Step so that the panel takes up the change before the next assertion. Show has
 * already laid the tree out when it returns, so the first rectangles are read without a step.
 * Rectangles are x, y, width and height in panel units.
 */
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Only .body stretches, so the other sizes fix its height: 280 of content less 55 for the
    /// header and 20 for .half leaves 205. Changing a number here moves rectangles pinned in three
    /// tests.
    /// </summary>
    private const string Css = @"
.screen { width: 400px; height: 300px; padding: 10px; }
.header { height: 50px; margin-bottom: 5px; }
.body { flex-grow: 1; flex-direction: row; justify-content: center; align-items: center; }
.cell { width: 60px; height: 40px; margin: 0 5px; }
.half { width: 50%; height: 20px; align-self: flex-end; }
.float { position: absolute; right: 20px; bottom: 10px; width: 30px; height: 30px; }
";

    /// <summary>
    /// Float is absolute and takes no room in the column, so Half ends exactly at the content's
    /// bottom edge, 270 + 20 = 290.
    /// </summary>
    private const string Tree =
        "<Element name=\"Screen\" class=\"screen\">" +
        "  <Element name=\"Header\" class=\"header\"/>" +
        "  <Element name=\"Body\" class=\"body\"><Element name=\"A\" class=\"cell\"/><Element name=\"B\" class=\"cell\"/></Element>" +
        "  <Element name=\"Half\" class=\"half\"/>" +
        "  <Element name=\"Float\" class=\"float\"/>" +
        "</Element>";

    [Fact]
    public void A_small_tree_lays_out_to_pinned_rectangles()
    {
        using var ui = new UiFixture();
        var root = ui.Show(Tree, Css);
        // 400 x 300 less 10 of padding: a 380 x 280 column. Header 50 + 5 margin, Half 20, Body grows into the rest.
        Assert.Equal(new Rect(0f, 0f, 400f, 300f), root.Q("Screen").worldBound);
        Assert.Equal(new Rect(10f, 10f, 380f, 50f), root.Q("Header").worldBound);
        Assert.Equal(new Rect(10f, 65f, 380f, 205f), root.Q("Body").worldBound);
        // Two 60-wide cells with 5 each side, centred in 380: they start at 10 + (380 - 140) / 2 = 130.
        Assert.Equal(new Rect(135f, 147.5f, 60f, 40f), root.Q("A").worldBound);
        // B starts past A's width and both margins, 135 + 60 + 5 + 5 = 205. Centring across the
        // row gives y = 65 + (205 - 40) / 2 = 147.5.
        Assert.Equal(new Rect(205f, 147.5f, 60f, 40f), root.Q("B").worldBound);
        Assert.Equal(new Rect(200f, 270f, 190f, 20f), root.Q("Half").worldBound); // half of 380, at the far end
        // The offsets count from Screen's outer edge, not from inside its padding: 400 - 20 - 30 =
        // 350 and 300 - 10 - 30 = 260.
        Assert.Equal(new Rect(350f, 260f, 30f, 30f), root.Q("Float").worldBound);  // from the box's right and bottom
        // Local coordinates start at A's own top left corner: 140 - 135 = 5 and 150 - 147.5 = 2.5.
        Assert.Equal(new System.Numerics.Vector2(5f, 2.5f), root.Q("A").WorldToLocal(new System.Numerics.Vector2(140f, 150f)));
    }

    [Fact]
    public void Sizes_are_not_a_number_before_the_first_layout()
    {
        var element = new Label("x");
        // This label was never added to a panel, so no layout has given it a size. IsNaN is needed
        // because NaN is not equal to itself under ==.
        Assert.True(float.IsNaN(element.ResolvedWidth) && float.IsNaN(element.ResolvedHeight));
        Assert.True(float.IsNaN(element.worldBound.X));
    }

    [Fact]
    public void Display_none_shrinks_an_element_and_its_children_to_nothing_and_back_raising_geometry_changes_with_their_targets()
    {
        using var ui = new UiFixture();
        var root = ui.Show(Tree, Css);
        var events = new List<(string Target, Rect Old, Rect New)>();
        foreach (var name in new[] { "Body", "A", "Half" })
            root.Q(name).RegisterCallback<GeometryChangedEvent>(e => events.Add((e.target.Name, e.oldRect, e.newRect)));

        root.Q("Body").style.Display = DisplayStyle.None;
        ui.Host.Step();
        // The order is parent, child, then later sibling. Hidden elements collapse to zero size at
        // the content corner (10, 10), and Half rises to 65, where Body used to begin.
        Assert.Equal(new[]
        {
            ("Body", new Rect(10f, 65f, 380f, 205f), new Rect(10f, 10f, 0f, 0f)),
            ("A", new Rect(135f, 147.5f, 60f, 40f), new Rect(10f, 10f, 0f, 0f)),
            ("Half", new Rect(200f, 270f, 190f, 20f), new Rect(200f, 65f, 190f, 20f)), // moved up into the room
        }, events);

        events.Clear();
        ui.Host.Step(3); // nothing changed: nothing raised
        Assert.Empty(events);

        root.Q("Body").style.Display = DisplayStyle.Flex;
        ui.Host.Step();
        // Half is reported as well, because Body's return pushes it down again.
        Assert.Equal(new[] { "Body", "A", "Half" }, events.Select(e => e.Target));
        Assert.Equal(new Rect(135f, 147.5f, 60f, 40f), events[1].New);
    }

    [Fact]
    public void An_unchanged_ui_is_not_laid_out_again_and_its_frames_allocate_nothing()
    {
        using var ui = new UiFixture();
        var root = ui.Show(Tree, Css);
        ui.Host.Step(5);
        int layouts = ui.Panel.LayoutCount, drawn = ui.Panel.DrawList.Version;
        // Both counters were read before this run, so a single needless layout or redraw in it
        // would show in the comparisons below.
        long allocated = SteadyAllocation.Least(() => ui.Host.Step(20));
        Assert.Equal(layouts, ui.Panel.LayoutCount);
        Assert.Equal(drawn, ui.Panel.DrawList.Version);
        Assert.Equal(0, allocated);

        // Ten more for the header moves Body from 65 to 75 and cuts its height from 205 to 195, in
        // a single layout.
        root.Q<UIElement>("Header").style.Height = 60f;
        ui.Host.Step();
        Assert.Equal(layouts + 1, ui.Panel.LayoutCount);
        Assert.Equal(new Rect(10f, 75f, 380f, 195f), root.Q("Body").worldBound);
    }

    [Fact]
    public void The_panel_keeps_its_height_when_the_window_resizes_so_bottom_anchored_elements_stay_at_the_bottom()
    {
        using var ui = new UiFixture();
        var root = ui.Show("<Element name=\"Bar\" style=\"position: absolute; left: 0; right: 0; bottom: 0; height: 40px\"/>");
        Assert.Equal(new Rect(0f, 680f, 1280f, 40f), root.Q("Bar").worldBound);
        ui.World.Rendering.ScreenWidth = 800;
        ui.World.Rendering.ScreenHeight = 1440; // twice as tall: one panel unit is two pixels
        ui.Host.Step();
        Assert.Equal(2f, ui.Panel.Scale);
        // The width follows the scale, 800 / 2 = 400, while the height is still 1440 / 2 = 720, so
        // the bar stays at 720 - 40 = 680.
        Assert.Equal(new Rect(0f, 680f, 400f, 40f), root.Q("Bar").worldBound);
        var fill = ui.Panel.DrawList.Commands.ToArray();
        Assert.Empty(fill); // a bar without a background draws nothing
    }

    [Fact]
    public void Scale_draws_about_the_transform_origin_without_moving_the_layout()
    {
        using var ui = new UiFixture();
        var root = ui.Show("<Element name=\"Fill\" style=\"width: 200px; height: 20px; background-color: #FF0000; transform-origin: left; scale: 0.25 1\"/>");
        Assert.Equal(new Rect(0f, 0f, 200f, 20f), root.Q("Fill").worldBound);
        var command = Assert.Single(ui.Panel.DrawList.Commands.ToArray());
        Assert.Equal(UIDrawKind.Fill, command.Kind);
        // 200 x 0.25 = 50, held at the left edge by the origin; scaled about its centre the fill
        // would start at 75.
        Assert.Equal(new Rect(0f, 0f, 50f, 20f), command.Rect);
    }

    [Fact]
    public void Backgrounds_draw_a_render_texture_a_sprite_picture_or_a_plain_sprite_tint_over_the_background_colour()
    {
        using var ui = new UiFixture();
        var root = ui.Show("<Element name=\"Box\" style=\"width: 40px; height: 20px; background-color: #000000\"/>");
        var box = root.Q("Box");
        var target = new RenderTexture(64, 64);
        var picture = new Sprite { Texture = new Texture2D(4, 4), Tint = new Color(1f, 0f, 0f) };
        var plain = new Sprite { Tint = new Color(0f, 1f, 0f, 0.5f) };

        box.style.BackgroundImage = Background.FromTexture(target);
        ui.Host.Step();
        var commands = ui.Panel.DrawList.Commands.ToArray();
        Assert.Equal(new[] { UIDrawKind.Fill, UIDrawKind.Texture }, commands.Select(c => c.Kind));
        Assert.Same(target, commands[1].Texture);

        box.style.BackgroundImage = Background.FromSprite(picture);
        ui.Host.Step();
        commands = ui.Panel.DrawList.Commands.ToArray();
        Assert.Same(picture.Texture, commands[1].Texture);
        Assert.Equal(picture.Tint, commands[1].Color);

        box.style.BackgroundImage = Background.FromSprite(plain);
        box.style.Opacity = 0.5f;
        ui.Host.Step();
        commands = ui.Panel.DrawList.Commands.ToArray();
        // With no texture the sprite becomes a second Fill in its tint, and its alpha is 0.5 x 0.5
        // = 0.25.
        Assert.Equal((UIDrawKind.Fill, new Color(0f, 1f, 0f, 0.25f)), (commands[1].Kind, commands[1].Color)); // opacity multiplies
        Assert.Equal(new Rect(0f, 0f, 40f, 20f), commands[1].Rect);

        box.style.BackgroundImage = Background.None;
        ui.Host.Step();
        Assert.Single(ui.Panel.DrawList.Commands.ToArray());
    }

    // Headless, a character is half the 16 px size wide (8 px) and a line 19.2 px high; the column is 100 px wide.
    [Theory]
    [InlineData("normal", "aaaa bbbb cccc", "aaaa bbbb|FFFFFF / cccc|FFFFFF", 38.4f)]
    [InlineData("normal", "aaaa <color=#FF0000>bbbb cccc</color>", "aaaa |FFFFFF bbbb|FF0000 / cccc|FF0000", 38.4f)]
    [InlineData("normal", "abcdefghijklmnop qr", "abcdefghijklmnop|FFFFFF / qr|FFFFFF", 38.4f)] // a long word keeps a line to itself
    [InlineData("nowrap", "aaaa bbbb cccc", "aaaa bbbb cccc|FFFFFF", 19.2f)]
    [InlineData("nowrap", "one\ntwo", "one|FFFFFF / two|FFFFFF", 38.4f)] // a line break always breaks
    public void Labels_break_lines_to_fit_their_width_when_asked_and_at_line_breaks_always(string whiteSpace, string text, string expected, float height)
    {
        using var ui = new UiFixture();
        var root = ui.Show("<Element style=\"width: 100px\"><Label name=\"Text\"/></Element>");
        var label = root.Q<Label>("Text");
        label.style.WhiteSpace = whiteSpace == "normal" ? WhiteSpace.Normal : WhiteSpace.NoWrap;
        // Twelve characters (96 px) fit on a line: "aaaa bbbb" takes 72, but adding " cccc" would
        // make 112, so it wraps. Two lines are 2 x 19.2 = 38.4 high.
        label.Text = text;
        ui.Host.Step();
        Assert.Equal(height, label.ResolvedHeight, 3);
        // Runs on one line share a Y, so grouping by it rebuilds the lines in drawing order. A
        // line in two colours gives two runs, joined by a space on top of the one the first run
        // ends with.
        var lines = ui.Panel.DrawList.Commands.ToArray().GroupBy(c => c.Rect.Y).Select(g => string.Join(" ", g.Select(c => c.Run.Text + "|" + c.Color.ToHex())));
        Assert.Equal(expected, string.Join(" / ", lines));
    }
}
