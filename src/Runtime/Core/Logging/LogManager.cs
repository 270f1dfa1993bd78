using Engine;

namespace Runtime.Logging;

/// <summary>Keeps the most recent log messages, for the help page to show.</summary>
public sealed class LogManager : Component
{
    private readonly List<LogEntry> _history = [];
    private readonly MainThreadLogListener _listener;

    public LogManager() => _listener = new MainThreadLogListener(SaveLogToHistory);

    public static LogManager? Instance { get; private set; }

    /// <summary>The oldest comes first.</summary>
    public IReadOnlyList<LogEntry> LogHistory => _history;

    public int MaxLogHistory
    {
        get;
        set
        {
            field = Math.Max(0, value);
            Trim();
        }
    } = 30;

    public void ClearHistory() => _history.Clear();

    protected override void OnAwake() => (Instance, _listener.IsListening) = (this, true);

    protected override void OnDestroy()
    {
        _listener.IsListening = false;
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void SaveLogToHistory(LogMessage message)
    {
        _history.Add(new LogEntry(message.Text, message.StackTrace, message.Level));
        Trim();
    }

    private void Trim() => _history.RemoveRange(0, Math.Max(0, _history.Count - MaxLogHistory));

    /// <summary>One message of the history; the condition is its text.</summary>
    public readonly record struct LogEntry(string Condition, string StackTrace, LogLevel Type);
}
