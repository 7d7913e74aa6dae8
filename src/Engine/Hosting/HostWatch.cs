namespace Engine;

/// <summary>
/// Gathers the headless hosts made in one flow of work (a test, with its set-up and tear-down) so that
/// their failures are verified together when the flow ends, also for a host nobody disposed. The watch
/// follows the flow through awaits, so hosts made on another test's thread never join it.
/// </summary>
public sealed class HostWatch
{
    private static readonly AsyncLocal<HostWatch> s_current = new();
    private readonly List<HeadlessHost> _hosts = new();

    private HostWatch() { }

    /// <summary>The watch open in this flow, if any.</summary>
    public static HostWatch Current => s_current.Value;

    /// <summary>
    /// When set, a host made where no watch is open opens one for its flow. Test assemblies set it once,
    /// so a host made in a test class's constructor, before the per-test hook runs, is watched too.
    /// </summary>
    public static bool WatchEveryHost { get; set; }

    /// <summary>Opens a watch for this flow, or returns the one already open.</summary>
    public static HostWatch Begin() => s_current.Value ??= new HostWatch();

    internal void Add(HeadlessHost host)
    {
        lock (_hosts) _hosts.Add(host);
    }

    /// <summary>
    /// Closes the watch, disposes the hosts it gathered that are still open and verifies every one of
    /// them; throws one exception for one faulty host, an aggregate of them for several.
    /// </summary>
    public void End()
    {
        if (s_current.Value == this) s_current.Value = null;
        HeadlessHost[] hosts;
        lock (_hosts)
        {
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
