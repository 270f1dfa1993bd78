namespace Runtime.Data;

/// <summary>The body of the portal's error answers.</summary>
public sealed class ProblemDetails
{
    public string? Title { get; set; }

    public int Status { get; set; }

    public string? Detail { get; set; }

    /// <summary>The path of the request that failed.</summary>
    public string? Instance { get; set; }

    /// <summary>The text of the server's exception, where it tells.</summary>
    public string? Exception { get; set; }
}
