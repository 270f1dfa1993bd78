namespace Engine;

/// <summary>The program's log, usable from any thread.</summary>
public static class Log
{
    /// <summary>Raised for every message, on the thread that logged it.</summary>
    public static event Action<LogMessage>? MessageLogged;

    /// <summary>The file that a <see cref="LogWriter"/> is writing, if any.</summary>
    public static string? FilePath { get; internal set; }

    public static void Info(string text) => Write(new LogMessage(text, "", LogLevel.Information));

    public static void Warning(string text) => Write(new LogMessage(text, "", LogLevel.Warning));

    public static void Error(string text) => Write(new LogMessage(text, "", LogLevel.Error));

    /// <summary>Logs a failure with its causes, and the object that it happened in.</summary>
    public static void Exception(Exception exception, EngineObject? context = null)
    {
        var text = $"{exception.GetType().Name}: {exception.Message}{(context is null ? "" : $" [in {context}]")}";
        var cause = exception.InnerException is { } inner ? $"{Environment.NewLine}Caused by {inner}" : "";
        Write(new LogMessage(text, exception.StackTrace + cause, LogLevel.Exception));
    }

    public static void Write(LogMessage message) => MessageLogged?.Invoke(message);

    /// <summary>The text, or as much of it as the bound allows, with a mark where it was cut.</summary>
    public static string Shorten(string? text, int longest) =>
        text is null ? "" : text.Length <= longest ? text : string.Concat(text.AsSpan(0, longest - 1), "…");
}
