namespace Engine;

/// <summary>The kind of a log message. The numbers travel between peers.</summary>
public enum LogLevel
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Information = 3,
    Exception = 4,
}
