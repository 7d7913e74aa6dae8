/*
 * Parses one selector into compounds and tests elements against them. Parse reads left to right,
 * collecting compounds and counting specificity, and returns null with an error on syntax it does
 * not read. Matches works the other way, from the last compound on the element itself up through
 * its ancestors. The parsed parts stay fixed, but hover, name and classes are read from the
 * element at each call, so the answer can change between calls.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.UI;

/// <summary>
/// A selector of our sheets: compounds of a type name, "#name", ".class" and ":hover", joined by
/// descendant (space) or child ("&gt;") combinators. Specificity counts names, then classes and
/// hover, then type names, as browsers do.
/// </summary>
public sealed class Selector
{
    /// <summary>
    /// The conditions one element must meet together; a null name or type sets no condition.
    /// </summary>
    private sealed class Compound
    {
        public string TypeName;
        public string Name;
        public readonly List<string> Classes = new();
        public bool Hover;
        /// <summary>How this compound relates to the one before it (to its left).</summary>
        public bool ChildOfPrevious;
    }

    /// <summary>
    /// Spares matching the attribute lookup once a type has been seen.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, string> TypeNames = new();
    private readonly Compound[] _parts;

    private Selector(Compound[] parts, int specificity, string text)
    {
        _parts = parts;
        Specificity = specificity;
        Text = text;
    }

    public int Specificity { get; }
    public string Text { get; }

    /// <summary>The selector, or null with <paramref name="error"/> saying what is not supported.</summary>
    public static Selector Parse(string text, out string error)
    {
        error = null;
        var parts = new List<Compound>();
        int ids = 0, classes = 0, types = 0;
        bool child = false;
        int i = 0;
        text = text.Trim();
        while (i < text.Length)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            // The flag waits for the next compound, so spaces around '>' make no difference.
            if (c == '>') { child = true; i++; continue; }
            var compound = new Compound { ChildOfPrevious = child && parts.Count > 0 };
            child = false;
            while (i < text.Length && !char.IsWhiteSpace(text[i]) && text[i] != '>')
            {
                char k = text[i];
                // Adds neither a condition nor specificity, so a compound of '*' alone fits any
                // element.
                if (k == '*') { i++; continue; }
                int start = k is '.' or '#' or ':' ? i + 1 : i;
                int end = start;
                while (end < text.Length && (char.IsLetterOrDigit(text[end]) || text[end] is '-' or '_' || text[end] > 127)) end++;
                string ident = text.Substring(start, end - start);
                // This also keeps the loop finite: on a character such as '[' end equals i, and i
                // would never move on.
                if (ident.Length == 0)
                {
                    error = $"unexpected '{text[Math.Min(end, text.Length - 1)]}' in the selector \"{text}\"";
                    return null;
                }
                switch (k)
                {
                    case '.': compound.Classes.Add(ident); classes++; break;
                    case '#': compound.Name = ident; ids++; break;
                    case ':':
                        if (ident != "hover") { error = $"the pseudo-class \":{ident}\" of \"{text}\" is not supported (only :hover)"; return null; }
                        compound.Hover = true;
                        classes++;
                        break;
                    default: compound.TypeName = ident; types++; break;
                }
                i = end;
            }
            parts.Add(compound);
        }
        if (parts.Count == 0) { error = "an empty selector"; return null; }
        // For "#bar .item:hover Label" that is 1 name, 2 classes (hover counts as one) and 1 type:
        // 100 + 20 + 1 = 121.
        return new Selector(parts.ToArray(), ids * 100 + classes * 10 + types, text);
    }

    public bool Matches(UIElement element) => Matches(element, _parts.Length - 1);

    private bool Matches(UIElement element, int index)
    {
        if (!MatchesCompound(element, _parts[index])) return false;
        if (index == 0) return true;
        if (_parts[index].ChildOfPrevious) return element.parent != null && Matches(element.parent, index - 1);
        // One fitting ancestor is not enough, as the compounds to its left must fit above it too.
        // Take "A > B C" on a C inside a B, inside another B, inside an A: the inner B fails
        // because its parent is not an A, and the loop goes on to the outer B, which matches.
        for (var p = element.parent; p != null; p = p.parent)
            if (Matches(p, index - 1)) return true;
        return false;
    }

    private static bool MatchesCompound(UIElement e, Compound c)
    {
        if (c.Hover && !e.IsHovered) return false;
        if (c.Name != null && !string.Equals(c.Name, e.Name, StringComparison.Ordinal)) return false;
        if (c.TypeName != null && !string.Equals(c.TypeName, TypeNameOf(e.GetType()), StringComparison.Ordinal)) return false;
        // The element may carry further classes, but must have each one listed here.
        for (int i = 0; i < c.Classes.Count; i++)
            if (!e.HasClass(c.Classes[i])) return false;
        return true;
    }

    /// <summary>The name markup and sheets know a type by.</summary>
    internal static string TypeNameOf(Type type) => TypeNames.GetOrAdd(type, static t => t.GetCustomAttribute<MarkupElementAttribute>()?.Name ?? t.Name);

    /// <summary>Whether some compound asks for the hover state: hovering then needs a new style pass.</summary>
    internal bool UsesHover
    {
        get
        {
            // StyleSheet combines this over its rules into its own UsesHover.
            foreach (var p in _parts) if (p.Hover) return true;
            return false;
        }
    }

    public override string ToString() => Text;
}
