namespace Engine.Networking;

/// <summary>
/// Says that what a peer sent cannot be accepted. The engine catches it, drops the message and logs one warning.
/// </summary>
public sealed class MalformedMessageException(string problem) : Exception(problem);
