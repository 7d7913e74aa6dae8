/*
 * Matches a property name against a fixed list, turns its text into a typed value and stores that
 * in the matching field of a StyleValues. Apply handles a single declaration; ApplyInline cuts an
 * attribute into declarations and hands them to Apply in order. The readers below them report bad
 * text by throwing FormatException, which Apply catches and turns into its error message. LengthOf
 * and ColorOf are internal, and a direct caller of those gets the exception itself. No state is
 * kept between calls.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Reads one declaration's value into <see cref="StyleValues"/>. Lengths are pixels ("px" or a bare
/// number), percentages or auto; colours are "#RGB", "#RRGGBB", "#RRGGBBAA", "rgb()" or "rgba()"
/// (the sheet parser writes hex colours back as rgb), "transparent" or a few names.
/// </summary>
internal static class StyleValueParser
{
    /// <summary>Sets the property; false with <paramref name="error"/> when the name or the value is not ours.</summary>
    public static bool Apply(StyleValues into, string property, string value, out string error)
    {
        error = null;
        // The readers compare whole words and look at the last characters for a unit, so outer
        // spaces must go first: "auto " would otherwise match nothing.
        value = value.Trim();
        try
        {
            // Each case parses before it assigns, so a bad value leaves the field as it was. Names
            // are matched exactly, in lower case.
            switch (property)
            {
                case "display": into.Display = Enum<DisplayStyle>(value, ("flex", DisplayStyle.Flex), ("none", DisplayStyle.None)); break;
                case "opacity": into.Opacity = Number(value); break;
                case "scale": into.Scale = Pair(value); break;
                case "transform-origin": into.TransformOrigin = Origin(value); break;
                case "width": into.Width = LengthOf(value); break;
                case "height": into.Height = LengthOf(value); break;
                case "padding-left": into.PaddingLeft = LengthOf(value); break;
                case "padding-right": into.PaddingRight = LengthOf(value); break;
                case "padding-top": into.PaddingTop = LengthOf(value); break;
                case "padding-bottom": into.PaddingBottom = LengthOf(value); break;
                case "margin-left": into.MarginLeft = LengthOf(value); break;
                case "margin-right": into.MarginRight = LengthOf(value); break;
                case "margin-top": into.MarginTop = LengthOf(value); break;
                case "margin-bottom": into.MarginBottom = LengthOf(value); break;
                // Box returns only after all the parts are read, so a bad fourth length leaves all
                // four sides unchanged.
                case "padding": Box(value, out var pt, out var pr, out var pb, out var pl); into.PaddingTop = pt; into.PaddingRight = pr; into.PaddingBottom = pb; into.PaddingLeft = pl; break;
                case "margin": Box(value, out var mt, out var mr, out var mb, out var ml); into.MarginTop = mt; into.MarginRight = mr; into.MarginBottom = mb; into.MarginLeft = ml; break;
                case "flex-direction":
                    into.FlexDirection = Enum<FlexDirection>(value, ("column", FlexDirection.Column), ("row", FlexDirection.Row),
                        ("column-reverse", FlexDirection.ColumnReverse), ("row-reverse", FlexDirection.RowReverse));
                    break;
                case "flex-grow": into.FlexGrow = Number(value); break;
                case "justify-content":
                    into.JustifyContent = Enum<Justify>(value, ("flex-start", Justify.FlexStart), ("center", Justify.Center), ("flex-end", Justify.FlexEnd),
                        ("space-between", Justify.SpaceBetween), ("space-around", Justify.SpaceAround));
                    break;
                case "align-items": into.AlignItems = AlignOf(value); break;
                case "align-self": into.AlignSelf = AlignOf(value); break;
                case "position": into.Position = Enum<PositionType>(value, ("relative", PositionType.Relative), ("absolute", PositionType.Absolute)); break;
                case "left": into.Left = LengthOf(value); break;
                case "top": into.Top = LengthOf(value); break;
                case "right": into.Right = LengthOf(value); break;
                case "bottom": into.Bottom = LengthOf(value); break;
                case "background-color": into.BackgroundColor = ColorOf(value); break;
                case "background-image":
                    // This throw ends in the catch below like any reader's, so the caller sees
                    // false and a message, not an exception.
                    if (value != "none") throw new FormatException("only \"none\" is read here; the game sets pictures from code");
                    into.BackgroundImage = Background.None;
                    break;
                case "color": into.Color = ColorOf(value); break;
                // The unit check turns away "150%" and "auto", because the field holds a bare
                // float with no unit; "14" and "14px" both store 14.
                case "font-size": into.FontSize = LengthOf(value).Unit == LengthUnit.Pixel ? LengthOf(value).Value : throw new FormatException("a size in pixels"); break;
                case "text-align": into.TextAlign = Enum<TextAlign>(value, ("left", TextAlign.Left), ("center", TextAlign.Center), ("right", TextAlign.Right)); break;
                case "white-space": into.WhiteSpace = Enum<WhiteSpace>(value, ("nowrap", WhiteSpace.NoWrap), ("normal", WhiteSpace.Normal)); break;
                default:
                    error = $"unknown style property \"{property}\"";
                    return false;
            }
            return true;
        }
        catch (FormatException ex)
        {
            // The reader's message names the expected form: "x" for opacity gives: bad value "x"
            // for "opacity": a number.
            error = $"bad value \"{value}\" for \"{property}\": {ex.Message}";
            return false;
        }
    }

    /// <summary>Reads an inline style attribute, "display: none; width: 10px".</summary>
    public static bool ApplyInline(StyleValues into, string declarations, out string error)
    {
        error = null;
        // Empty pieces are dropped, so a trailing semicolon is accepted and an empty attribute
        // succeeds with nothing set.
        foreach (var part in declarations.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int colon = part.IndexOf(':');
            // Zero is refused along with -1, since a colon in first place means the property name
            // is empty.
            if (colon <= 0) { error = $"\"{part}\" is not a \"property: value\" pair"; return false; }
            // Stops at the first bad declaration, but those before it stay applied. A property
            // given twice keeps the later value.
            if (!Apply(into, part[..colon].Trim(), part[(colon + 1)..], out error)) return false;
        }
        return true;
    }

    private static float Number(string v)
    {
        // The invariant culture reads "0.5" alike on machines that use a decimal comma. TryParse
        // also accepts "NaN" and "Infinity", hence the finite check. No range is applied, so an
        // opacity of 3 passes.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f)) throw new FormatException("a number");
        return f;
    }

    /// <summary>
    /// The suffix decides the unit: "50%" becomes a percentage of 50, not 0.5, and "12" means the
    /// same as "12px".
    /// </summary>
    internal static Length LengthOf(string v)
    {
        if (v == "auto") return Length.Auto;
        if (v.EndsWith('%')) return Length.Percent(Number(v[..^1]));
        if (v.EndsWith("px", StringComparison.Ordinal)) return Length.Pixels(Number(v[..^2]));
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return Length.Pixels(f);
        throw new FormatException("a length: pixels, a percentage or auto");
    }

    /// <summary>
    /// Spreads one to four lengths over the sides, clockwise from the top; a missing side copies
    /// its opposite, or the top when only one is given. "4px 8px 2px" gives top 4, right 8, bottom
    /// 2, left 8.
    /// </summary>
    private static void Box(string v, out Length top, out Length right, out Length bottom, out Length left)
    {
        var p = v.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // ToArray runs LengthOf on each part here, so a bad one throws before any side is
        // assigned.
        var l = p.Select(LengthOf).ToArray();
        (top, right, bottom, left) = l.Length switch
        {
            1 => (l[0], l[0], l[0], l[0]),
            2 => (l[0], l[1], l[0], l[1]),
            3 => (l[0], l[1], l[2], l[1]),
            4 => (l[0], l[1], l[2], l[3]),
            _ => throw new FormatException("one to four lengths"),
        };
    }

    /// <summary>
    /// One number serves both axes, so "2" gives (2, 2). A third part is allowed but never read.
    /// </summary>
    private static Vector2 Pair(string v)
    {
        var p = v.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length == 1) return new Vector2(Number(p[0]));
        if (p.Length is 2 or 3) return new Vector2(Number(p[0]), Number(p[1]));
        throw new FormatException("one or two numbers");
    }

    /// <summary>
    /// Gives fractions of the box, with 0 at the left or top and 1 at the right or bottom.
    /// </summary>
    private static Vector2 Origin(string v)
    {
        var p = v.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // An axis that is not mentioned stays at the centre: "top" alone gives (0.5, 0).
        float x = 0.5f, y = 0.5f;
        for (int i = 0; i < p.Length && i < 2; i++)
        {
            // Keywords choose their own axis, so "bottom left" and "left bottom" both give (0, 1).
            switch (p[i])
            {
                case "left": x = 0f; break;
                case "right": x = 1f; break;
                case "top": y = 0f; break;
                case "bottom": y = 1f; break;
                case "center": break;
                default:
                    var l = LengthOf(p[i]);
                    if (l.Unit != LengthUnit.Percent) throw new FormatException("left, right, top, bottom, center or a percentage");
                    // A percentage has no axis of its own and goes by position: "25% 75%" gives
                    // (0.25, 0.75).
                    if (i == 0) x = l.Value / 100f; else y = l.Value / 100f;
                    break;
            }
        }
        return new Vector2(x, y);
    }

    private static Align AlignOf(string v) => Enum<Align>(v, ("auto", Align.Auto), ("flex-start", Align.FlexStart), ("center", Align.Center),
        ("flex-end", Align.FlexEnd), ("stretch", Align.Stretch));

    /// <summary>
    /// Maps a keyword to its value by exact, case-sensitive match; the same list supplies the names
    /// quoted in the error.
    /// </summary>
    private static T Enum<T>(string v, params (string Name, T Value)[] names)
    {
        foreach (var (name, value) in names)
            if (v == name) return value;
        throw new FormatException("one of " + string.Join(", ", names.Select(n => n.Name)));
    }

    internal static Color ColorOf(string v)
    {
        if (v == "transparent") return Color.Clear;
        if (v.StartsWith('#'))
        {
            var hex = v[1..];
            // Doubles each digit, so "f80" becomes "ff8800" and passes the length check below.
            if (hex.Length == 3) hex = string.Concat(hex.Select(c => new string(c, 2)));
            // ParseHex is reached only with six or eight hex digits and no leading "#".
            if ((hex.Length == 6 || hex.Length == 8) && hex.All(Uri.IsHexDigit)) return RichText.ParseHex(hex);
            throw new FormatException("#RGB, #RRGGBB or #RRGGBBAA");
        }
        if (v.StartsWith("rgb", StringComparison.Ordinal))
        {
            int open = v.IndexOf('('), close = v.LastIndexOf(')');
            // A missing ")" gives -1, which is below any valid open, so the second test covers it
            // too.
            if (open < 0 || close < open) throw new FormatException("rgb(r, g, b) or rgba(r, g, b, a)");
            var p = v[(open + 1)..close].Split(',', StringSplitOptions.TrimEntries);
            if (p.Length is not (3 or 4)) throw new FormatException("three or four channels");
            // Colour channels run to 255 but alpha is already a fraction: "rgba(255, 0, 0, 0.5)"
            // gives (1, 0, 0, 0.5). The channel count, not the function name, decides whether
            // alpha is read; without it the colour is opaque.
            return new Color(Number(p[0]) / 255f, Number(p[1]) / 255f, Number(p[2]) / 255f, p.Length == 4 ? Number(p[3]) : 1f);
        }
        // As in CSS, "green" is the half-strength shade, not the full channel.
        return v switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => new Color(0f, 0.5f, 0f),
            "blue" => Color.Blue,
            "yellow" => new Color(1f, 1f, 0f),
            "grey" or "gray" => Color.Grey,
            _ => throw new FormatException("a colour"),
        };
    }
}
