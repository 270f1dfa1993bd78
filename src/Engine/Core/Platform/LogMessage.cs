namespace Engine;

/// <summary>One entry of the log; the stack trace is empty except for exceptions.</summary>
public readonly record struct LogMessage(string Text, string StackTrace, LogLevel Level)
{
    public bool IsFailure => Level is LogLevel.Error or LogLevel.Assert or LogLevel.Exception;
}
