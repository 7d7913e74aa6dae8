using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>
/// Tallies the runtime's allocation samples (one about every 100 KB) by type, to show which types the
/// allocated bytes per frame are made of.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _samples = new();
    public bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (index < 0) return;
        string type = e.Payload[index] as string ?? "?";
        lock (_samples) _samples[type] = _samples.GetValueOrDefault(type) + 1;
    }

    public void Print(int top)
    {
        lock (_samples)
            foreach (var (type, n) in _samples.OrderByDescending(p => p.Value).Take(top)) Console.WriteLine($"    {n,6} samples  {type}");
    }
}
