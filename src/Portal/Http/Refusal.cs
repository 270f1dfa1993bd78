namespace Portal;

/// <summary>Ends a request with an error status and a sentence for its sender.</summary>
internal sealed class Refusal(int status, string detail) : Exception(detail)
{
    public int Status { get; } = status;

    public static Refusal BadRequest(string detail) => new(StatusCodes.Status400BadRequest, detail);

    public static Refusal NotFound(string what) => new(StatusCodes.Status404NotFound, $"There is no such {what}.");
}
