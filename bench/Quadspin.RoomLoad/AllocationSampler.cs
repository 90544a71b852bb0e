using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Quadspin.RoomLoad;

/// <summary>
/// Where this process's bytes go, by type: the runtime's allocation ticks (one about every
/// 100 KB allocated, naming the type that crossed it) summed while the listener lives.
/// A sample, not an account; good for finding the few types that make most of the garbage.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const string RUNTIME_SOURCE = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GC_KEYWORD = (EventKeywords)0x1;
    private const int ALLOCATION_TICK = 10;
    private readonly ConcurrentDictionary<string, long> bytesByType = new();
    private volatile bool listening = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RUNTIME_SOURCE)
        {
            EnableEvents(source, EventLevel.Verbose, GC_KEYWORD);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs written)
    {
        if (!listening || written.EventId != ALLOCATION_TICK || written.PayloadNames is not { } names)
        {
            return;
        }
        int typeAt = names.IndexOf("TypeName");
        int amountAt = names.IndexOf("AllocationAmount64");
        if (typeAt < 0 || amountAt < 0)
        {
            return;
        }
        string type = written.Payload![typeAt] as string ?? "?";
        long amount = Convert.ToInt64(written.Payload[amountAt], System.Globalization.CultureInfo.InvariantCulture);
        bytesByType.AddOrUpdate(type, amount, (_, sum) => sum + amount);
    }

    /// <summary>Stops counting and gives the largest types, each with its share of the bytes per event.</summary>
    public IEnumerable<string> Top(int count, int events)
    {
        listening = false;
        Dispose();
        long total = bytesByType.Values.Sum();
        return bytesByType.OrderByDescending(pair => pair.Value).Take(count)
            .Select(pair => $"{pair.Value / (double)events,7:F0} B/event {pair.Value / (double)Math.Max(1, total),6:P1}  {pair.Key}");
    }
}
