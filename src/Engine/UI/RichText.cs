using System.Globalization;
using System.Text.RegularExpressions;

namespace Engine.UI;

/// <summary>
/// Splits a label's text at its colour tags, "&lt;color=#RRGGBB&gt;...&lt;/color&gt;" (also #RRGGBBAA), into
/// runs. Tags nest; a closing tag without an opening one, or any other tag, is kept as plain text.
/// </summary>
public static partial class RichText
{
    [GeneratedRegex("<color=#([0-9A-Fa-f]{6}(?:[0-9A-Fa-f]{2})?)>|</color>")]
    private static partial Regex TagPattern();

    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var colors = new Stack<Color>();
        int at = 0;
        foreach (Match m in TagPattern().Matches(text))
        {
            bool closing = m.Value[1] == '/';
            if (closing && colors.Count == 0) continue; // stray: stays in the text
            AddRun(runs, text, at, m.Index, colors);
            if (closing) colors.Pop();
            else colors.Push(ParseHex(m.Groups[1].Value));
            at = m.Index + m.Length;
        }
        AddRun(runs, text, at, text.Length, colors);
        return runs;
    }

    /// <summary>The text without its colour tags.</summary>
    public static string Plain(string text)
    {
        var runs = Parse(text);
        return string.Concat(runs.Select(r => r.Text));
    }

    private static void AddRun(List<TextRun> runs, string text, int from, int to, Stack<Color> colors)
    {
        if (to <= from) return;
        runs.Add(new TextRun(text.Substring(from, to - from), colors.Count > 0 ? colors.Peek() : null));
    }

    internal static Color ParseHex(string hex)
    {
        byte Channel(int i) => byte.Parse(hex.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return Color.FromBytes(Channel(0), Channel(1), Channel(2), hex.Length == 8 ? Channel(3) : (byte)255);
    }
}
