using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using static System.FormattableString;

namespace Benchmarks;

/// <summary>
/// The runtime's own account of its collections from when it is made until it is disposed: why each full one began,
/// and which types were allocated on the large object heap, whose budget running out is the usual cause of one.
/// </summary>
internal sealed class CollectionWatch : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords CollectionKeyword = (EventKeywords)0x1;
    private const int CollectionStarted = 1;
    private const int CollectionEnded = 2;
    private const int HeapStatistics = 4;

    // A collection at least this long, of any generation, is described.
    private const double ShownMilliseconds = 20;
    private const int AllocationTick = 10;
    private const uint LargeObjects = 1;

    // The reasons in the order that the runtime numbers them.
    private static readonly string[] Reasons =
    [
        "small allocations", "induced", "low memory", "empty", "large allocations", "no room for small objects",
        "no room for large objects", "induced, not forced", "internal", "induced by low memory", "induced, compacting",
        "low memory on the host", "a full collection asked for", "low memory on the host, blocking",
    ];

    // The heap statistics' fields of what survived generations 0, 1 and 2, the large and the pinned object heaps.
    private static readonly string[] PromotedFields =
        ["TotalPromotedSize0", "TotalPromotedSize1", "TotalPromotedSize2", "TotalPromotedSize3", "TotalPromotedSize4"];

    private readonly ConcurrentQueue<string> _full = new();
    private readonly ConcurrentQueue<string> _long = new();
    private readonly ConcurrentDictionary<uint, (DateTime Start, uint Generation, string Reason)> _running = new();
    private (uint Count, double Milliseconds, uint Generation, string Reason)? _ended;
    private readonly ConcurrentDictionary<string, long> _largeBytes = new();

    /// <summary>Describes what was heard so far.</summary>
    public IEnumerable<string> Heard()
    {
        foreach (var full in _full.Concat(_long))
        {
            yield return full;
        }

        foreach (var (type, bytes) in _largeBytes.OrderByDescending(each => each.Value).Take(8))
        {
            yield return Invariant($"about {bytes / 1e6:0.#} MB of large {type}");
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource)
        {
            EnableEvents(source, EventLevel.Verbose, CollectionKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs data)
    {
        if (data.Payload is not { } payload)
        {
            return;
        }

        if (data.EventId == CollectionStarted)
        {
            var (count, generation, reason) = (Convert.ToUInt32(payload[0]), Convert.ToUInt32(payload[1]),
                Convert.ToInt32(payload[2]));
            var why = reason < Reasons.Length ? Reasons[reason] : $"{reason}";
            _running[count] = (data.TimeStamp, generation, why);
            if (generation == 2)
            {
                var kind = Convert.ToUInt32(payload[3]) == 0 ? "blocking" : "background";
                _full.Enqueue(Invariant($"full collection {count}, {kind}, for {why}"));
            }
        }
        else if (data.EventId == CollectionEnded && _running.TryRemove(Convert.ToUInt32(payload[0]), out var started))
        {
            var milliseconds = (data.TimeStamp - started.Start).TotalMilliseconds;
            _ended = (Convert.ToUInt32(payload[0]), milliseconds, started.Generation, started.Reason);
        }
        else if (data.EventId == HeapStatistics && _ended is var (ended, took, generation, reason)
            && took >= ShownMilliseconds)
        {
            // What survived the generations that the collection went through, which is what it spends its time on: a
            // full one also goes through the large and the pinned objects.
            var promoted = PromotedFields.Take(generation == 2 ? PromotedFields.Length : (int)generation + 1)
                .Select(field => data.PayloadNames!.IndexOf(field))
                .Sum(at => at >= 0 ? (double)Convert.ToUInt64(payload[at]) : 0) / 1e6;
            _long.Enqueue(Invariant(
                $"collection {ended} of generation {generation}, for {reason}: {took:0.#} ms, {promoted:0.#} MB kept"));
            _ended = null;
        }
        else if (data.EventId == AllocationTick && Convert.ToUInt32(payload[1]) == LargeObjects)
        {
            var type = data.PayloadNames!.IndexOf("TypeName") is var at and >= 0 ? payload[at]?.ToString() ?? "?" : "?";
            _largeBytes.AddOrUpdate(type, Convert.ToInt64(payload[0]), (_, sum) => sum + Convert.ToInt64(payload[0]));
        }
    }
}
