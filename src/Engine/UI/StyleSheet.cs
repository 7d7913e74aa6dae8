using ExCSS;

namespace Engine.UI;

/// <summary>
/// The rules of one sheet, read with ExCSS (which takes care of the syntax: comments, strings,
/// shorthands) and turned into our selectors and values. Rules apply by specificity, then in sheet
/// order. A property or value we do not read fails the sheet, naming the file, the line and the property.
/// </summary>
public sealed class StyleSheet
{
    private readonly List<StyleRule> _rules;

    private StyleSheet(string source, List<StyleRule> rules)
    {
        Source = source;
        _rules = rules;
        foreach (var r in rules) UsesHover |= r.Selector.UsesHover;
    }

    public string Source { get; }
    public IReadOnlyList<StyleRule> Rules => _rules;
    internal bool UsesHover { get; }

    public static StyleSheet Load(string path)
    {
        if (!File.Exists(path)) throw new MarkupException(path, 0, "the style sheet does not exist");
        return Parse(File.ReadAllText(path), path);
    }

    public static StyleSheet Parse(string css, string source = "inline sheet")
    {
        var parser = new StylesheetParser(includeUnknownRules: true, includeUnknownDeclarations: true,
            tolerateInvalidSelectors: true, tolerateInvalidValues: true, tolerateInvalidConstraints: true);
        var sheet = parser.Parse(css);
        var rules = new List<StyleRule>();
        int order = 0, searchFrom = 0;
        foreach (var rule in sheet.StyleRules)
        {
            int ruleLine = LineOf(css, rule.SelectorText, ref searchFrom);
            var values = new StyleValues();
            foreach (var declaration in rule.Style)
            {
                if (!StyleValueParser.Apply(values, declaration.Name, declaration.Value, out var error))
                    throw new MarkupException(source, DeclarationLine(css, ruleLine, declaration.Name), $"in \"{rule.SelectorText}\": {error}");
            }
            foreach (var text in rule.SelectorText.Split(','))
            {
                var selector = Selector.Parse(text, out var error) ?? throw new MarkupException(source, ruleLine, error);
                rules.Add(new StyleRule(selector, values, order++));
            }
        }
        // Stable: equal specificities keep their sheet order.
        var sorted = rules.OrderBy(r => r.Selector.Specificity).ThenBy(r => r.Order).ToList();
        return new StyleSheet(source, sorted);
    }

    /// <summary>Applies the rules that match <paramref name="element"/>, weakest first.</summary>
    internal void ApplyTo(UIElement element, ComputedStyle into)
    {
        for (int i = 0; i < _rules.Count; i++)
            if (_rules[i].Selector.Matches(element)) _rules[i].Values.ApplyTo(into);
    }

    // ExCSS keeps no positions; the rules come in source order, so each is looked for after the last.
    private static int LineOf(string css, string selectorText, ref int searchFrom)
    {
        string first = selectorText.Split(',')[0].Trim();
        int at = css.IndexOf(first, searchFrom, StringComparison.Ordinal);
        if (at < 0) return 0;
        searchFrom = at + first.Length;
        return 1 + css.AsSpan(0, at).Count('\n');
    }

    private static int DeclarationLine(string css, int ruleLine, string property)
    {
        if (ruleLine <= 0) return 0;
        int start = 0;
        for (int line = 1; line < ruleLine; line++) start = css.IndexOf('\n', start) + 1;
        // A shorthand comes back expanded ("padding-left" for "padding"): look for its stem too.
        int at = css.IndexOf(property, start, StringComparison.Ordinal);
        if (at < 0 && property.Contains('-')) at = css.IndexOf(property[..property.IndexOf('-')], start, StringComparison.Ordinal);
        return at < 0 ? ruleLine : 1 + css.AsSpan(0, at).Count('\n');
    }
}
