/*
 * Listens to activities whose source name has the chosen prefix, and has OtlpTraceExporter collect
 * them as they stop. Enabling opens the outputs and starts the listener; OnUpdate then starts a
 * flush when the interval has passed or a full batch is waiting. A flush writes batches to the
 * file first and then posts them to the collector. The listener also marks the session:
 * asynchronous work keeps the one it began with and gives up its effects once that is no longer
 * current. A collector that fails is dropped for the session, and without a file that ends the
 * tracing.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using Engine;
using Runtime.Utils;

namespace Runtime.Diagnostics;

/// <summary>In a debug build, exports the program's activities to a trace file and to an OTLP collector.</summary>
public sealed class DebugActivityListenerInstaller : Component
{
    /// <summary>
    /// A valid trace request without spans, so probing the collector adds nothing to its data.
    /// </summary>
    private const string EmptyPayload = """{"resourceSpans":[]}""";

    private static readonly TimeSpan PostTimeout = TimeSpan.FromSeconds(2);

    private ActivityListener? _listener;
    private StreamWriter? _file;
    private Uri? _endpoint;
    /// <summary>
    /// Keeps flushes from overlapping, since one can wait on a post over many frames.
    /// </summary>
    private bool _flushing;
    private double _nextFlushTime;

    /// <summary>
    /// Compared ordinally from the start of the name: "Runtime." matches "Runtime.Assets" but
    /// neither "Runtime" nor "runtime.Assets".
    /// </summary>
    public string SourcePrefix { get; init; } = "Runtime.";

    public Uri OtlpEndpoint { get; init; } = new("http://localhost:4318/v1/traces");

    public bool PostToEndpoint { get; init; } = true;

    public bool WriteTraceFile { get; init; } = true;

    public string TraceFileName { get; init; } = "trace.otlp.jsonl";

    public float FlushIntervalSeconds { get; init; } = 2;

    private string FilePath => Path.Combine(Application.DataPath, TraceFileName);

    /// <summary>
    /// Can only switch the component off: one that was disabled beforehand stays so in a debug
    /// build.
    /// </summary>
    protected override void OnAwake() => Enabled &= Application.IsDebugBuild;

    protected override void OnEnable()
    {
        _file = WriteTraceFile ? OpenFile() : null;
        _endpoint = PostToEndpoint ? OtlpEndpoint : null;
        if (_file is null && _endpoint is null)
        {
            Log.Info("Tracing off: nowhere to record to.");
            return;
        }

        StartTracing();
        if (_endpoint is not null)
        {
            // Not awaited, so spans are already being recorded while the collector is asked.
            ProbeEndpointAsync(_listener).PrintExceptionsOnFaulted();
        }
    }

    protected override void OnUpdate()
    {
        if (_listener is null)
        {
            return;
        }

        OtlpTraceExporter.CurrentFrame = (int)Clock.FrameCount;
        // A full batch does not wait for the interval, which limits how far spans pile up in a
        // busy stretch.
        var isDue = Clock.RealTime >= _nextFlushTime
            || OtlpTraceExporter.PendingSpanCount >= OtlpTraceExporter.SpansPerRequest;
        if (isDue && !_flushing)
        {
            FlushAsync(_listener).PrintExceptionsOnFaulted();
        }
    }

    protected override void OnDisable() => StopTracing();

    private static bool TryBuildBatch([NotNullWhen(true)] out string? payload, out int spanCount) =>
        OtlpTraceExporter.TryBuildBatch(
            Application.ProductName, OtlpTraceExporter.SpansPerRequest, out payload, out spanCount);

    private static WebRequest NewPostRequest(Uri endpoint, string payload) => new(HttpMethod.Post, endpoint)
    {
        Body = Encoding.UTF8.GetBytes(payload),
        ContentType = "application/json",
        Timeout = PostTimeout,
    };

    private StreamWriter? OpenFile()
    {
        try
        {
            // Starts the file afresh on each opening, and AutoFlush keeps finished lines from
            // waiting in the writer's buffer.
            return new StreamWriter(FilePath, append: false) { AutoFlush = true };
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not open {FilePath}: {exception.Message}");
            // The caller takes null as no file and goes on with the collector alone, if that is
            // wanted.
            return null;
        }
    }

    [MemberNotNull(nameof(_listener))]
    private void StartTracing()
    {
        OtlpTraceExporter.ResetSession();
        Activity.DefaultIdFormat = ActivityIdFormat.W3C;
        // Makes activities use W3C ids even under a parent with another format; OTLP needs their
        // 16-byte trace ids and 8-byte span ids.
        Activity.ForceDefaultIdFormat = true;
        _listener = new ActivityListener
        {
            ShouldListenTo = source => source.Name.StartsWith(SourcePrefix, StringComparison.Ordinal),
            Sample = (ref _) => ActivitySamplingResult.AllDataAndRecorded,
            SampleUsingParentId = (ref _) => ActivitySamplingResult.AllDataAndRecorded,
            ActivityStopped = OtlpTraceExporter.Record,
        };
        ActivitySource.AddActivityListener(_listener);
        Application.Quitting += WriteRemainingSpans;
        _nextFlushTime = Clock.RealTime + FlushIntervalSeconds;
    }

    private void StopTracing()
    {
        // May run again after DropEndpoint has already stopped the tracing; removing an absent
        // handler and the null checks make that harmless.
        Application.Quitting -= WriteRemainingSpans;
        _listener?.Dispose();
        _file?.Dispose();
        (_listener, _file) = (null, null);
    }

    /// <summary>
    /// Tells work resumed after an await whether its session is over. If the component was disabled
    /// and enabled meanwhile, _listener is another object, and an old failure must not drop the new
    /// session's endpoint.
    /// </summary>
    private bool IsStale(ActivityListener listener) => DestroyToken.IsCancellationRequested || listener != _listener;

    private async Task ProbeEndpointAsync(ActivityListener listener)
    {
        var request = await NewPostRequest(OtlpEndpoint, EmptyPayload).SendAsync(DestroyToken);
        if (!IsStale(listener) && request.Result != WebRequestResult.Success)
        {
            DropEndpoint($"{OtlpEndpoint} did not answer");
        }
    }

    private async Task FlushAsync(ActivityListener listener)
    {
        _flushing = true;
        try
        {
            while (!IsStale(listener) && TryBuildBatch(out var payload, out var spanCount))
            {
                // Written in place: a write still under way when the program quits would tear its line.
                _file?.WriteLine(payload);
                // Read anew for each batch, because the probe or a failed post may have cleared
                // it; the remaining batches then go to the file only.
                if (_endpoint is not { } endpoint)
                {
                    continue;
                }

                var request = await NewPostRequest(endpoint, payload).SendAsync(DestroyToken);
                if (!IsStale(listener) && request.Result != WebRequestResult.Success)
                {
                    // The failed batch is not posted again. With a file the loop carries on;
                    // without one, DropEndpoint clears _listener and the loop ends as stale.
                    DropEndpoint($"posting {spanCount} spans to {endpoint} failed: {request.Error}");
                }
            }
        }
        catch (Exception exception)
        {
            Log.Error($"Trace flush failed: {exception.Message}");
        }
        finally
        {
            _flushing = false;
            // Counted from the end of the flush: with an interval of 2 seconds, a flush that took
            // 1.5 is followed by the next 3.5 seconds after it began, unless a batch fills up
            // sooner.
            _nextFlushTime = Clock.RealTime + FlushIntervalSeconds;
        }
    }

    private void DropEndpoint(string reason)
    {
        _endpoint = null;
        if (_file is not null)
        {
            Log.Warning($"Tracing to file only: {reason}.");
            return;
        }

        StopTracing();
        // Comes after the listener is disposed, so that no newly stopped activity refills what is
        // being discarded.
        OtlpTraceExporter.Discard();
        Log.Info($"Tracing off: no trace file, and {reason}.");
    }

    /// <summary>
    /// Runs synchronously while the program quits and writes to the file only, since a post could
    /// not be awaited here. A batch that a flush is still posting is already in the file.
    /// </summary>
    private void WriteRemainingSpans()
    {
        var written = 0;
        while (_file is not null && TryBuildBatch(out var payload, out var spanCount))
        {
            _file.WriteLine(payload);
            written += spanCount;
        }

        if (written > 0)
        {
            Log.Info($"Wrote {written} remaining spans to {FilePath}.");
        }
    }
}
