/*
 * Routes a log message from game code to a replaceable sink. The static entry points pick a logger
 * at the time of each call, and that logger turns the message into text and hands it to its sink,
 * which prints or stores it. The on/off switch sits on the logger, so a sink called directly
 * ignores it.
 */
namespace Engine;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Writes to the console: information to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info) Console.WriteLine(message);
        else Console.Error.WriteLine($"[{level}] {message}");
    }
}

/// <summary>Keeps every message, for tests.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _entries = new();
    public IReadOnlyList<(LogLevel Level, string Message)> Entries => _entries;
    public void Write(LogLevel level, string message) => _entries.Add((level, message));
    /// <summary>
    /// Matches the whole text, case included, at any level.
    /// </summary>
    public int Count(string message) => _entries.Count(e => e.Message == message);
}

/// <summary>The world's logger. Switched off, every message at any level prints nothing.</summary>
public sealed class Logger
{
    public bool Enabled { get; set; } = true;
    public ILogSink Sink { get; set; } = new ConsoleLogSink();

    public void Info(object message) => Write(LogLevel.Info, message);
    public void Warning(object message) => Write(LogLevel.Warning, message);
    public void Error(object message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, object message)
    {
        // Tested before the message becomes text, so a switched-off logger never runs its
        // ToString.
        if (!Enabled) return;
        // A null message, or one whose ToString gives null, arrives as "Null"; with a null sink
        // the message is dropped.
        Sink?.Write(level, message?.ToString() ?? "Null");
    }
}

/// <summary>The running world's logger, for game code.</summary>
public static class Log
{
    private static readonly Logger Fallback = new();
    private static Logger Current => World.Current?.Logger ?? Fallback;

    public static void Info(object message) => Current.Info(message);
    public static void Warning(object message) => Current.Warning(message);
    public static void Error(object message) => Current.Error(message);

    public static bool Enabled
    {
        get => Current.Enabled;
        // Set while no world is current, this changes only the fallback logger.
        set => Current.Enabled = value;
    }
}
