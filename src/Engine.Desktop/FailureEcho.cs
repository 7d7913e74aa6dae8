namespace Engine.Desktop;

/// <summary>
/// Writes every failure a world reports to standard error (or the writer given). The game switches its
/// logger off at start-up, so without this a player or a maintainer would never hear of a script that
/// broke; a failure the logger already printed to the console is not written twice.
/// </summary>
public sealed class FailureEcho : IDisposable
{
    private readonly World _world;
    private readonly TextWriter _writer;

    public FailureEcho(World world, TextWriter writer = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _writer = writer;
        _world.FailureReported += Write;
    }

    private void Write(Exception failure)
    {
        if (_world.Logger.Enabled && _world.Logger.Sink is ConsoleLogSink) return;
        (_writer ?? Console.Error).WriteLine($"[Failure] {failure}");
    }

    public void Dispose() => _world.FailureReported -= Write;
}
