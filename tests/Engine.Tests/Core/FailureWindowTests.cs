/*
 * Makes a behaviour throw on every frame and checks what the world keeps of it: a bounded list of
 * the latest failures beside a full count, and text built only when the logger is on. The
 * exceptions are kept in Thrown, so the tests can compare them by identity.
 */
namespace Engine.Tests.Core;

public class FailureWindowTests
{
    /// <summary>A failure that counts how often its text was built, since that is what costs.</summary>
    private sealed class CountingFailure : Exception
    {
        public CountingFailure(int number) : base($"failure {number}") { }
        public int Formatted { get; private set; }
        public override string ToString() { Formatted++; return base.ToString(); }
    }

    private sealed class FailsEveryFrame : GameBehaviour
    {
        public readonly List<CountingFailure> Thrown = new();
        protected internal override void OnUpdate()
        {
            // The number is taken before the failure is added, so it equals the failure's index in
            // Thrown.
            var failure = new CountingFailure(Thrown.Count);
            Thrown.Add(failure);
            throw failure;
        }
    }

    [Fact]
    public void A_world_failing_every_frame_keeps_only_its_latest_failures_and_counts_them_all()
    {
        using var host = new HeadlessHost();
        host.ExpectFailure<CountingFailure>();
        var broken = new GameObject("Broken asset").AddComponent<FailsEveryFrame>();
        // Three windows' worth, so the oldest two thirds must have dropped out and Failures[0]
        // must be the one thrown at index twice the window.
        int frames = World.FailureWindow * 3;

        host.Step(frames);

        Assert.Equal(frames, host.World.FailureCount);
        Assert.Equal(World.FailureWindow, host.World.Failures.Count);
        Assert.Same(broken.Thrown[^1], host.World.Failures[^1]);
        Assert.Same(broken.Thrown[frames - World.FailureWindow], host.World.Failures[0]);
    }

    [Theory]
    // logger on, whether each failure's text is built
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_failure_is_formatted_only_when_the_logger_will_print_it(bool loggerOn, int formatted)
    {
        using var host = new HeadlessHost();
        host.ExpectFailure<CountingFailure>();
        // The sink is set in both cases, so only Enabled differs between them.
        host.World.Logger.Sink = new CapturingLogSink();
        host.World.Logger.Enabled = loggerOn;
        var broken = new GameObject("Broken asset").AddComponent<FailsEveryFrame>();

        host.Step(3);

        Assert.All(broken.Thrown, f => Assert.Equal(formatted, f.Formatted));
    }
}
