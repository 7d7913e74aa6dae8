using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Text in the element's colour and size; colour tags in it colour their stretches. Line breaks in the
/// text start new lines, and with white-space normal the label also breaks between words to fit its width.
/// </summary>
[MarkupElement]
public class Label : UIElement
{
    private string _text = string.Empty;
    private List<TextRun> _runs = new();
    private bool _hasBreaks;

    public Label() { }

    public Label(string text) => Text = text;

    [MarkupAttribute("text")]
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            _runs = RichText.Parse(value);
            _hasBreaks = value.Contains('\n');
            MarkLayoutChanged();
        }
    }

    /// <summary>The text cut at its colour tags, in order.</summary>
    public IReadOnlyList<TextRun> Runs => _runs;

    private bool Wraps => _hasBreaks || Computed.WhiteSpace == WhiteSpace.Normal;

    protected internal override Vector2 MeasureContent(ITextMeasurer measurer, float availableWidth)
    {
        float lineHeight = measurer.Measure(string.Empty, Computed.FontSize).Y;
        if (!Wraps) return new Vector2(Width(_runs, measurer), lineHeight);
        var lines = BreakLines(measurer, Computed.WhiteSpace == WhiteSpace.Normal ? availableWidth : float.PositiveInfinity);
        float widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, Width(line, measurer));
        return new Vector2(widest, lineHeight * Math.Max(1, lines.Count));
    }

    internal override void DrawContent(UIDrawList list, in DrawTransform transform, float opacity)
    {
        if (_runs.Count == 0) return;
        var measurer = Panel.TextMeasurer;
        var box = ContentBox();
        float lineHeight = measurer.Measure(string.Empty, Computed.FontSize).Y;
        float fontPixels = Computed.FontSize * MathF.Abs(transform.ScaleY);
        if (!Wraps)
        {
            // Centred down the box, so a number sits in the middle of a bar however tall the bar is.
            DrawLine(list, transform, opacity, _runs, box, box.Y + (box.Height - lineHeight) * 0.5f, lineHeight, fontPixels, measurer);
            return;
        }
        var lines = BreakLines(measurer, Computed.WhiteSpace == WhiteSpace.Normal ? box.Width : float.PositiveInfinity);
        float y = box.Y + (box.Height - lineHeight * lines.Count) * 0.5f;
        foreach (var line in lines)
        {
            DrawLine(list, transform, opacity, line, box, y, lineHeight, fontPixels, measurer);
            y += lineHeight;
        }
    }

    private void DrawLine(UIDrawList list, in DrawTransform transform, float opacity, IReadOnlyList<TextRun> line, Rect box, float y,
        float lineHeight, float fontPixels, ITextMeasurer measurer)
    {
        float width = Width(line, measurer);
        float x = Computed.TextAlign switch
        {
            TextAlign.Center => box.X + (box.Width - width) * 0.5f,
            TextAlign.Right => box.XMax - width,
            _ => box.X,
        };
        for (int i = 0; i < line.Count; i++)
        {
            var run = line[i];
            float w = measurer.Measure(run.Text, Computed.FontSize).X;
            var rect = transform.Apply(new Rect(x, y, w, lineHeight));
            var color = run.Color ?? Computed.Color;
            list.Add(new UIDrawCommand(UIDrawKind.Text, rect, color with { A = color.A * opacity }, null, run, fontPixels));
            x += w;
        }
    }

    private float Width(IReadOnlyList<TextRun> runs, ITextMeasurer measurer)
    {
        float width = 0f;
        for (int i = 0; i < runs.Count; i++) width += measurer.Measure(runs[i].Text, Computed.FontSize).X;
        return width;
    }

    /// <summary>
    /// The runs cut into lines: at line breaks, and between words where a line would pass
    /// <paramref name="maxWidth"/> (a word longer than a line keeps a line to itself). Made only when
    /// the label is laid out or drawn anew, never on a quiet frame.
    /// </summary>
    private List<List<TextRun>> BreakLines(ITextMeasurer measurer, float maxWidth)
    {
        var lines = new List<List<TextRun>> { new() };
        float lineWidth = 0f;
        foreach (var run in _runs)
        {
            int start = 0;
            var text = run.Text;
            while (start < text.Length)
            {
                if (text[start] == '\n')
                {
                    lines.Add(new List<TextRun>());
                    lineWidth = 0f;
                    start++;
                    continue;
                }
                // A word with the spaces after it.
                int end = start;
                while (end < text.Length && text[end] != ' ' && text[end] != '\n') end++;
                while (end < text.Length && text[end] == ' ') end++;
                var piece = text.Substring(start, end - start);
                float w = measurer.Measure(piece.TrimEnd(' '), Computed.FontSize).X;
                if (lineWidth > 0f && lineWidth + w > maxWidth + 0.01f)
                {
                    lines.Add(new List<TextRun>());
                    lineWidth = 0f;
                }
                Append(lines[^1], piece, run.Color);
                lineWidth += measurer.Measure(piece, Computed.FontSize).X;
                start = end;
            }
        }
        foreach (var line in lines)
            if (line.Count > 0 && line[^1].Text.EndsWith(' ')) line[^1] = new TextRun(line[^1].Text.TrimEnd(' '), line[^1].Color);
        return lines;
    }

    // Neighbours of one colour stay one run, so a wrapped line costs no more draws than it has colours.
    private static void Append(List<TextRun> line, string piece, Color? color)
    {
        if (line.Count > 0 && line[^1].Color == color) line[^1] = new TextRun(line[^1].Text + piece, color);
        else line.Add(new TextRun(piece, color));
    }

    private Rect ContentBox()
    {
        var r = Layout;
        float l = Computed.PaddingLeft.Resolve(r.Width), t = Computed.PaddingTop.Resolve(r.Height);
        float rt = Computed.PaddingRight.Resolve(r.Width), b = Computed.PaddingBottom.Resolve(r.Height);
        return new Rect(r.X + l, r.Y + t, MathF.Max(0f, r.Width - l - rt), MathF.Max(0f, r.Height - t - b));
    }
}
