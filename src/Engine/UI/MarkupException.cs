namespace Engine.UI;

/// <summary>A markup file or style sheet that cannot be read: the message names the file, the line and what was wrong.</summary>
public sealed class MarkupException : Exception
{
    public MarkupException(string file, int line, string message, Exception inner = null)
        : base(line > 0 ? $"{file}({line}): {message}" : $"{file}: {message}", inner)
    {
        File = file;
        Line = line;
    }

    public string File { get; }
    public int Line { get; }
}
