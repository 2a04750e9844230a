/*
 * Listens for the runtime's event source and tallies the type name carried by each allocation
 * event that arrives while Recording is true. Print writes the tallies, largest first. Nothing
 * clears them, so a second recording adds to the first.
 */
using System.Diagnostics.Tracing;

namespace Emberwake.FrameBench;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type, to find what a frame allocates.</summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _types = [];

    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The prefix match also accepts a name with a version suffix, such as GCAllocationTick_V4.
        if (!Recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
        {
            return;
        }

        var index = e.PayloadNames!.IndexOf("TypeName");
        var name = index >= 0 ? e.Payload[index]?.ToString() ?? "?" : "?";
        // Events may arrive on a thread other than the one calling Print, so both take this lock.
        lock (_types)
        {
            _types[name] = _types.GetValueOrDefault(name) + 1;
        }
    }

    public void Print()
    {
        lock (_types)
        {
            foreach (var (name, count) in _types.OrderByDescending(p => p.Value))
            {
                Console.WriteLine("    sampled {0,4} x {1}", count, name);
            }
        }
    }
}
