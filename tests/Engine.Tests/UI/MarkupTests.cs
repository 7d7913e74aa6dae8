/*
 * Checks how markup files and style sheets are read, and how a bad one is reported. Good markup
 * goes through the fixture's Show and is then queried; bad files are written to disk with ui.Write
 * and loaded directly, so that the MarkupException's file, line and message can be compared with
 * the path. TypedTestElement serves both halves: its setters record their calls, and its
 * attributes give the error cases a string, a number, an enum and a flag to get wrong.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Attribute values must match these names exactly: "Plain" is read, while "plain" and "1" are
/// refused.
/// </summary>
public enum Flavour { Plain, Spicy }

/// <summary>A custom element with one attribute of each kind markup reads; the last begins with a dotless ı.</summary>
[MarkupElement]
public sealed class TypedTestElement : UIElement
{
    /// <summary>
    /// Holds one entry for each setter call, in call order. The defaults go straight into the
    /// fields, so a new element starts with an empty list.
    /// </summary>
    public readonly List<string> Set = new();
    private string _label = "default";
    private int _count = 7;
    private bool _single;
    /// <summary>
    /// Spicy is not the enum's zero value, just as 7 is not the zero of an int, so a default that
    /// was lost or overwritten would show.
    /// </summary>
    private Flavour _flavour = Flavour.Spicy;

    [MarkupAttribute("label")] public string Label { get => _label; set { _label = value; Set.Add("label"); } }
    [MarkupAttribute("count")] public int Count { get => _count; set { _count = value; Set.Add("count"); } }
    [MarkupAttribute("flavour")] public Flavour Flavour { get => _flavour; set { _flavour = value; Set.Add("flavour"); } }
    /// <summary>
    /// The name starts with a dotless ı, a different character from i, so markup that says
    /// is-single does not reach this property and fails as an unknown attribute.
    /// </summary>
    [MarkupAttribute("ıs-single")] public bool IsSingle { get => _single; set { _single = value; Set.Add("single"); } }
}

public class MarkupTests
{
    [Fact]
    public void Markup_builds_the_tree_with_names_classes_inline_styles_and_typed_attributes_only_where_given()
    {
        using var ui = new UiFixture();
        var root = ui.Show(
            "<Element name=\"Box\" class=\"a b\" style=\"display: none; width: 40px\" picking-mode=\"Ignore\">" +
            "  <Label name=\"Text\" text=\"hello\"/>" +
            "  <TypedTestElement name=\"Given\" count=\"-3\" flavour=\"Plain\" ıs-single=\"true\"/>" +
            "  <TypedTestElement name=\"Bare\"/>" +
            "</Element>");
        var box = root.Q("Box");
        Assert.Equal(new[] { "a", "b" }, box.Classes);
        Assert.Equal(DisplayStyle.None, box.style.Display);
        Assert.Equal(Length.Pixels(40f), box.style.Width);
        Assert.Equal(PickingMode.Ignore, box.PickingMode);
        Assert.Equal("hello", root.Q<Label>("Text").Text);

        var given = root.Q<TypedTestElement>("Given");
        // Label was not given in the markup, so it still reads "default".
        Assert.Equal((-3, Flavour.Plain, true, "default"), (given.Count, given.Flavour, given.IsSingle, given.Label));
        Assert.Equal(new[] { "count", "flavour", "single" }, given.Set);
        Assert.Empty(root.Q<TypedTestElement>("Bare").Set); // defaults kept, no setter run
    }

    // Each bad file names itself, the line and what was wrong; line 3 holds the fault in every case.
    [Theory]
    [InlineData("<Nonsense/>", "unknown element <Nonsense>")]
    [InlineData("<TypedTestElement count=\"seven\"/>", "attribute \"count\": \"seven\" is not a int32")]
    [InlineData("<TypedTestElement count=\"1.5\"/>", "attribute \"count\"")]
    [InlineData("<TypedTestElement flavour=\"plain\"/>", "attribute \"flavour\": \"plain\" is not a name of Flavour")] // names match by case
    [InlineData("<TypedTestElement flavour=\"1\"/>", "attribute \"flavour\"")] // numbers are not names
    [InlineData("<TypedTestElement ıs-single=\"yes\"/>", "attribute \"ıs-single\"")]
    [InlineData("<TypedTestElement is-single=\"true\"/>", "attribute \"is-single\": <TypedTestElement> has no such attribute")] // plain i
    [InlineData("<Element style=\"width: wide\"/>", "attribute \"style\": bad value \"wide\" for \"width\"")]
    [InlineData("<Element picking-mode=\"Sometimes\"/>", "attribute \"picking-mode\"")]
    [InlineData("<Style src=\"missing.css\"/>", "attribute \"src\": the style sheet \"missing.css\" does not exist")]
    [InlineData("<Element>", "")] // not well-formed XML: the parser's own words, with our file and line
    public void Bad_markup_fails_naming_the_file_the_line_and_the_attribute(string line3, string expected)
    {
        using var ui = new UiFixture();
        var path = ui.Write("bad.xml", "<UI>\n  <Element/>\n  " + line3 + "\n</UI>");
        // Load itself must throw: wrong values are found when the file is read, before any tree is
        // cloned.
        var error = Assert.Throws<MarkupException>(() => UITemplate.Load(path));
        Assert.Equal(path, error.File);
        Assert.True(error.Line is 3 or 4, error.Message); // an unclosed element is reported where the file ends
        Assert.StartsWith($"{path}({error.Line}): ", error.Message);
        // An empty expected text is contained in any message, so the unclosed element is checked
        // by its file, line and prefix alone.
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_missing_markup_file_fails_naming_it()
    {
        using var ui = new UiFixture();
        var path = Path.Combine(ui.Folder, "nowhere.xml");
        var error = Assert.Throws<MarkupException>(() => UITemplate.Load(path));
        // Nothing was read, so the message has no line number after the path.
        Assert.Equal($"{path}: the markup file does not exist", error.Message);
    }

    // A sheet's bad property or value names the sheet, its line and the property.
    [Theory]
    [InlineData(".a { width: 10px; }\n.b {\n  opacity: lots;\n}", 3, "bad value \"lots\" for \"opacity\"")]
    [InlineData(".a {\n  wobble: 1;\n}", 2, "unknown style property \"wobble\"")]
    [InlineData("\n\n.a:focus { width: 1px; }", 3, "the pseudo-class \":focus\"")]
    public void A_bad_style_sheet_fails_naming_the_sheet_the_line_and_the_property(string css, int line, string expected)
    {
        using var ui = new UiFixture();
        var path = ui.Write("bad.css", css);
        var error = Assert.Throws<MarkupException>(() => StyleSheet.Load(path));
        Assert.Equal(line, error.Line);
        Assert.Contains(expected, error.Message);
        Assert.StartsWith(path, error.Message);
    }

    [Fact]
    public void Each_clone_is_a_new_tree()
    {
        using var ui = new UiFixture();
        var template = UITemplate.Load(ui.Write("card.xml", "<UI><Label name=\"Title\" text=\"a\"/></UI>"));
        var first = template.CloneTree();
        var second = template.CloneTree();
        first.Q<Label>("Title").Text = "changed";
        // The second clone keeps the text from the file, so the two trees share no label and can
        // be changed apart.
        Assert.Equal("a", second.Q<Label>("Title").Text);
        Assert.NotSame(first.Q("Title"), second.Q("Title"));
    }
}
