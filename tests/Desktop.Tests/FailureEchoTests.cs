/*
 * Checks when FailureEcho writes a failed task's exception to its writer and when it keeps quiet.
 * Each test picks a logger state and sink, and EchoedWith runs the same failing task on a headless
 * host and returns the echo's text.
 */
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

public sealed class FailureEchoTests
{
    private const string Complaint = "the wagon left its spline";

    private static async Task DerailAtNextFrame()
    {
        // Awaiting first makes the exception surface during a host step, after Forget has
        // returned.
        await GameTasks.NextFrame();
        throw new InvalidOperationException(Complaint);
    }

    /// <summary>What the echo wrote while a fire-and-forget task failed, under the logger set up as given.</summary>
    private static string EchoedWith(bool loggerOn, ILogSink sink, bool echoDisposed = false)
    {
        using var host = new HeadlessHost();
        host.ExpectFailure(Complaint);
        host.World.Logger.Enabled = loggerOn;
        host.World.Logger.Sink = sink;
        var written = new StringWriter();
        var echo = new FailureEcho(host.World, written);
        // In this case Dispose runs again below, so it has to tolerate a second call.
        if (echoDisposed) echo.Dispose();
        DerailAtNextFrame().Forget();
        host.Step(2);
        echo.Dispose();
        return written.ToString();
    }

    [Fact]
    public void A_failure_is_written_out_with_its_stack_while_the_game_has_its_logger_switched_off()
    {
        string written = EchoedWith(loggerOn: false, new ConsoleLogSink());

        Assert.StartsWith($"[Failure] System.InvalidOperationException: {Complaint}", written);
        Assert.Contains(nameof(DerailAtNextFrame), written);
    }

    [Fact]
    public void A_failure_is_written_out_when_the_logger_sends_its_messages_elsewhere()
    {
        var captured = new CapturingLogSink();

        // EchoedWith must run before the next assertion, as it is what fills captured.Entries.
        Assert.Contains(Complaint, EchoedWith(loggerOn: true, captured));
        Assert.Contains(captured.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(Complaint));
    }

    [Fact]
    public void A_failure_the_logger_already_printed_to_the_console_is_not_written_twice()
    {
        var stderr = Console.Error;
        var console = new StringWriter();
        // Console.Error is shared by the whole process, so it is redirected before the sink is
        // created and restored in the finally block even when the assertion fails.
        Console.SetError(console);
        try
        {
            // The empty string is the echo's own writer; the logger's output goes to the
            // redirected console.
            Assert.Equal("", EchoedWith(loggerOn: true, new ConsoleLogSink()));
        }
        finally
        {
            Console.SetError(stderr);
        }
    }

    [Fact]
    public void A_disposed_echo_writes_nothing_more()
    {
        Assert.Equal("", EchoedWith(loggerOn: false, new ConsoleLogSink(), echoDisposed: true));
    }
}
