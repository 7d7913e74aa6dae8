namespace Engine.UI;

/// <summary>
/// A stretch of a label's text in one colour, with its UTF-8 bytes kept so the backend draws it
/// every frame without encoding it again.
/// </summary>
public sealed class TextRun
{
    public TextRun(string text, Color? color)
    {
        Text = text;
        Color = color;
        int n = System.Text.Encoding.UTF8.GetByteCount(text);
        Utf8 = new byte[n + 1]; // NUL-terminated for the backend
        System.Text.Encoding.UTF8.GetBytes(text, 0, text.Length, Utf8, 0);
    }

    public string Text { get; }

    /// <summary>The colour of a rich-text tag; null draws in the label's colour.</summary>
    public Color? Color { get; }

    public byte[] Utf8 { get; }
}
