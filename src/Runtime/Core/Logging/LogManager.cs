using Engine;

namespace Runtime.Logging;

/// <summary>Keeps the most recent log messages, for the help page to show.</summary>
public sealed class LogManager : Component
{
    /// <summary>The longest text and stack trace that an entry keeps, whatever a message, perhaps a peer's, had.</summary>
    public const int LongestEntryText = RemoteLogBridge.LongestText + RemoteLogBridge.LongestStackTrace;

    private readonly MainThreadLogListener _listener;

    public LogManager() => _listener = new MainThreadLogListener(SaveLogToHistory);

    public static LogManager? Instance { get; private set; }

    /// <summary>The oldest comes first. The list is replaced on every change, which is how a binding notices.</summary>
    public IReadOnlyList<LogEntry> LogHistory { get; private set; } = [];

    public bool IsEmpty => LogHistory.Count == 0;

    public int MaxLogHistory
    {
        get;
        set
        {
            field = Math.Max(0, value);
            KeepLatest(LogHistory);
        }
    } = 30;

    public void ClearHistory() => LogHistory = [];

    protected override void OnAwake() => (Instance, _listener.IsListening) = (this, true);

    protected override void OnDestroy()
    {
        _listener.IsListening = false;
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void SaveLogToHistory(LogMessage message) =>
        KeepLatest(LogHistory.Append(new LogEntry(
            Log.Shorten(message.Text, LongestEntryText),
            Log.Shorten(message.StackTrace, LongestEntryText),
            message.Level)));

    private void KeepLatest(IEnumerable<LogEntry> entries) => LogHistory = [.. entries.TakeLast(MaxLogHistory)];

    /// <summary>One message of the history; the condition is its text.</summary>
    public readonly record struct LogEntry(string Condition, string StackTrace, LogLevel Type);
}
