/*
 * Carries finished activities to OTLP JSON by way of a queue: Record copies an activity into a
 * Span on the calling thread, and TryBuildBatch later drains a limited number of them into one
 * payload. BuildPayload writes the JSON by hand, scope by scope, through StringBuilder extensions
 * that leave the commas to AppendSeparator. The queue, the frame number and the trace id are
 * static, so all callers share them. ResetSession drops the waiting spans along with the id, and
 * the next batch starts a new trace.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Runtime.Diagnostics;

/// <summary>Queues finished activities from any thread and writes them as OTLP JSON payloads.</summary>
public static class OtlpTraceExporter
{
    public const int SpansPerRequest = 1000;

    /// <summary>
    /// Sets only the builder's starting capacity; longer spans make it grow.
    /// </summary>
    private const int CharactersPerSpan = 256;

    private static readonly ConcurrentQueue<Span> Spans = [];
    private static string? _sessionTraceId;
    private static int _currentFrame;

    /// <summary>The frame that spans are stamped with, kept here because any thread may end one.</summary>
    public static int CurrentFrame
    {
        get => Volatile.Read(ref _currentFrame);
        set => Volatile.Write(ref _currentFrame, value);
    }

    public static int PendingSpanCount => Spans.Count;

    /// <summary>All spans of a session share one trace, so that a viewer shows them on one time line.</summary>
    public static string SessionTraceId => _sessionTraceId ??= ActivityTraceId.CreateRandom().ToHexString();

    /// <summary>
    /// Needs a stopped activity, since Duration is zero until then. The activity's own trace id is
    /// not kept: the payload carries the session's.
    /// </summary>
    public static void Record(Activity activity)
    {
        // A tick is 100 ns, so a start one second after the epoch is 10,000,000 ticks and becomes
        // 1,000,000,000 ns.
        var start = (activity.StartTimeUtc - DateTime.UnixEpoch).Ticks;
        Spans.Enqueue(new Span(
            activity.OperationName,
            activity.Source.Name,
            activity.SpanId.ToHexString(),
            activity.ParentSpanId == default ? null : activity.ParentSpanId.ToHexString(),
            start * TimeSpan.NanosecondsPerTick,
            (start + activity.Duration.Ticks) * TimeSpan.NanosecondsPerTick,
            CurrentFrame,
            activity.Tags.Any() ? [.. activity.Tags] : null));
    }

    public static bool TryBuildBatch(
        string serviceName, int maxSpans, [NotNullWhen(true)] out string? payload, out int spanCount)
    {
        var batch = new List<Span>();
        // The count is tested first, because a span dequeued for a full batch would be lost. With
        // 2,500 waiting and a limit of 1,000, successive calls give 1,000, 1,000 and 500 spans,
        // then false.
        while (batch.Count < maxSpans && Spans.TryDequeue(out var span))
        {
            batch.Add(span);
        }

        spanCount = batch.Count;
        // With nothing dequeued the trace id is not read, so none is created for an empty batch.
        payload = spanCount > 0 ? BuildPayload(serviceName, SessionTraceId, batch) : null;
        return payload is not null;
    }

    public static string BuildPayload(string serviceName, string traceId, IReadOnlyCollection<Span> spans)
    {
        var json = new StringBuilder(spans.Count * CharactersPerSpan);
        json.Append("""{"resourceSpans":[{"resource":{"attributes":[""");
        json.AppendAttribute("service.name", "stringValue", serviceName).Append("""]},"scopeSpans":[""");
        // Groups come in the order in which their scopes first appear, and spans keep their given
        // order within a group.
        foreach (var scope in spans.GroupBy(span => span.Scope))
        {
            json.AppendSeparator().Append("""{"scope":{"name":""").AppendString(scope.Key).Append("""},"spans":[""");
            foreach (var span in scope)
            {
                json.AppendSeparator().AppendSpan(traceId, span);
            }

            json.Append("]}");
        }

        return json.Append("]}]}").ToString();
    }

    public static void ResetSession()
    {
        Discard();
        _sessionTraceId = null;
    }

    public static void Discard() => Spans.Clear();

    private static void AppendSpan(this StringBuilder json, string traceId, Span span)
    {
        json.Append('{').AppendMember("traceId", traceId).AppendMember("spanId", span.Id);
        if (span.ParentId is not null)
        {
            json.AppendMember("parentSpanId", span.ParentId);
        }

        json.AppendMember("name", span.Name).Append(""","kind":1""");
        // The 64-bit times go out as strings, since a reader that takes JSON numbers as doubles
        // would round them.
        json.AppendMember("startTimeUnixNano", Digits(span.StartUnixNano));
        json.AppendMember("endTimeUnixNano", Digits(span.EndUnixNano));
        json.Append(""","attributes":[""").AppendAttribute("engine.frame", "intValue", Digits(span.Frame));
        foreach (var (key, value) in span.Tags ?? [])
        {
            if (value is not null)
            {
                json.AppendAttribute(key, "stringValue", value);
            }
        }

        json.Append("""],"status":{"code":0}}""");
    }

    private static StringBuilder AppendAttribute(this StringBuilder json, string key, string kind, string value) =>
        json.AppendSeparator().Append('{').AppendMember("key", key)
            .Append(""","value":{""").AppendMember(kind, value).Append("}}");

    private static StringBuilder AppendMember(this StringBuilder json, string name, string value) =>
        json.AppendSeparator().AppendString(name).Append(':').AppendString(value);

    /// <summary>
    /// The last character tells whether a comma is due: none after an opening bracket, one after a
    /// closing quote or bracket. Brackets inside texts cannot mislead it, as AppendString ends with
    /// a quote. The builder must not be empty, or the index throws.
    /// </summary>
    private static StringBuilder AppendSeparator(this StringBuilder json) =>
        json[^1] is '[' or '{' ? json : json.Append(',');

    // Only what JSON demands is escaped, so names in any script stay readable in the trace file.
    private static StringBuilder AppendString(this StringBuilder json, string text)
    {
        json.Append('"');
        foreach (var character in text)
        {
            _ = character switch
            {
                '\t' => json.Append(@"\t"),
                '\n' => json.Append(@"\n"),
                '\r' => json.Append(@"\r"),
                '"' or '\\' => json.Append('\\').Append(character),
                < ' ' => json.Append($@"\u{(int)character:x4}"),
                _ => json.Append(character),
            };
        }

        return json.Append('"');
    }

    private static string Digits(long number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>One finished activity.</summary>
    public readonly record struct Span(
        string Name,
        string Scope,
        string Id,
        string? ParentId,
        long StartUnixNano,
        long EndUnixNano,
        int Frame,
        IReadOnlyList<KeyValuePair<string, string?>>? Tags);
}
