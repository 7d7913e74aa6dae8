namespace Engine;

/// <summary>
/// Gathers the headless hosts made in one flow of work (a test, with its set-up and tear-down) so that
/// their failures are verified together when the flow ends, also for a host nobody disposed. The watch
/// follows the flow through awaits, so hosts made on another test's thread never join it.
/// </summary>
public sealed class HostWatch
{
    private static readonly AsyncLocal<HostWatch> OpenInFlow = new();
    private readonly List<HeadlessHost> _hosts = new();
    private bool _ended;

    private HostWatch() { }

    /// <summary>The watch open in this flow, if any.</summary>
    public static HostWatch Current => OpenInFlow.Value;

    /// <summary>
    /// When set, a host made where no watch is open opens one for its flow. Test assemblies set it once,
    /// so a host made in a test class's constructor, before the per-test hook runs, is watched too.
    /// </summary>
    public static bool WatchEveryHost { get; set; }

    /// <summary>
    /// Someone promised to end this watch. Until then its hosts still verify when disposed: a host made
    /// on a thread of its own opens a watch that no hook will ever end.
    /// </summary>
    internal bool Claimed { get; private set; }

    /// <summary>Opens a watch for this flow, or takes over the one a host opened, and promises to <see cref="End"/> it.</summary>
    public static HostWatch Begin()
    {
        var watch = OpenInFlow.Value ??= new HostWatch();
        watch.Claimed = true;
        return watch;
    }

    /// <summary>The watch a new host joins: the open one, or with <see cref="WatchEveryHost"/> a new one for this flow.</summary>
    internal static HostWatch ForNewHost(HeadlessHost host)
    {
        var watch = WatchEveryHost ? OpenInFlow.Value ??= new HostWatch() : OpenInFlow.Value;
        if (watch == null) return null;
        lock (watch._hosts)
        {
            // A thread started during an earlier test carries that test's ended watch along.
            if (watch._ended) return null;
            watch._hosts.Add(host);
        }
        return watch;
    }

    /// <summary>
    /// Closes the watch, disposes the hosts it gathered that are still open and verifies every one of
    /// them; throws one exception for one faulty host, an aggregate of them for several.
    /// </summary>
    public void End()
    {
        if (OpenInFlow.Value == this) OpenInFlow.Value = null;
        HeadlessHost[] hosts;
        lock (_hosts)
        {
            _ended = true;
            hosts = _hosts.ToArray();
            _hosts.Clear();
        }
        var faults = new List<Exception>();
        foreach (var host in hosts)
        {
            // A forgotten host would leave its world's synchronization context on the test runner's
            // thread, where the runner's own continuations would then wait for a frame that never comes.
            host.Dispose();
            try { host.Verify(atEnd: true); }
            catch (UndeclaredFailuresException ex) { faults.Add(ex); }
        }
        if (faults.Count == 1) throw faults[0];
        if (faults.Count > 1) throw new AggregateException("several headless worlds reported undeclared failures", faults);
    }
}
