namespace Desktop;

/// <summary>A reason why the program cannot start, in one line that its user can act on.</summary>
public sealed class LaunchException(string message, int exitCode = ExitCodes.Failure) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
