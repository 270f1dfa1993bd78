namespace Portal;

/// <summary>How a <see cref="StandInPortal"/> runs.</summary>
public sealed record PortalOptions
{
    /// <summary>The folder for the database, the blobs and the data of the rooms' servers.</summary>
    public required string DataPath { get; init; }

    /// <summary>Where to listen, separated by semicolons; by default a free port of the loopback address.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";

    /// <summary>The executable that serves a room; by default the application that was built with the portal.</summary>
    public string? ServerProgram { get; init; }

    /// <summary>
    /// Shows the first user's one-time code to whoever runs the portal. Not for a log: it is a secret.
    /// </summary>
    public Action<string> ShowCode { get; init; } = Console.WriteLine;

    /// <summary>
    /// Whether a code is shown as soon as the portal listens. A program that signs itself in leaves it off; a code is
    /// shown all the same once a sign-in fails or somebody signs out.
    /// </summary>
    public bool ShowsCodeAtStart { get; init; } = true;

    /// <summary>Told of failures that are the portal's own, on any thread.</summary>
    public Action<Exception> ReportFailure { get; init; } = exception => Console.Error.WriteLine(exception);

    /// <summary>The clock by which codes expire and wrong guesses are forgiven.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
