using System.Numerics;

namespace Engine.UI;

/// <summary>A line of text in the element's colour and size; colour tags in it colour their stretches.</summary>
[MarkupElement]
public class Label : UIElement
{
    private string _text = string.Empty;
    private List<TextRun> _runs = new();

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
            MarkLayoutChanged();
        }
    }

    /// <summary>The text cut at its colour tags, in order.</summary>
    public IReadOnlyList<TextRun> Runs => _runs;

    protected internal override Vector2 MeasureContent(ITextMeasurer measurer)
    {
        float width = 0f, height = measurer.Measure(string.Empty, Computed.FontSize).Y;
        for (int i = 0; i < _runs.Count; i++) width += measurer.Measure(_runs[i].Text, Computed.FontSize).X;
        return new Vector2(width, height);
    }

    internal override void DrawContent(UIDrawList list, in DrawTransform transform, float opacity)
    {
        if (_runs.Count == 0) return;
        var measurer = Panel.TextMeasurer;
        var size = MeasureContent(measurer);
        var box = ContentBox();
        float x = Computed.TextAlign switch
        {
            TextAlign.Center => box.X + (box.Width - size.X) * 0.5f,
            TextAlign.Right => box.XMax - size.X,
            _ => box.X,
        };
        // Centred down the box, so a number sits in the middle of a bar however tall the bar is.
        float y = box.Y + (box.Height - size.Y) * 0.5f;
        float fontPixels = Computed.FontSize * MathF.Abs(transform.ScaleY);
        for (int i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            float w = measurer.Measure(run.Text, Computed.FontSize).X;
            var rect = transform.Apply(new Rect(x, y, w, size.Y));
            var color = run.Color ?? Computed.Color;
            list.Add(new UIDrawCommand(UIDrawKind.Text, rect, color with { A = color.A * opacity }, null, run, fontPixels));
            x += w;
        }
    }

    private Rect ContentBox()
    {
        var r = Layout;
        float l = Computed.PaddingLeft.Resolve(r.Width), t = Computed.PaddingTop.Resolve(r.Height);
        float rt = Computed.PaddingRight.Resolve(r.Width), b = Computed.PaddingBottom.Resolve(r.Height);
        return new Rect(r.X + l, r.Y + t, MathF.Max(0f, r.Width - l - rt), MathF.Max(0f, r.Height - t - b));
    }
}
