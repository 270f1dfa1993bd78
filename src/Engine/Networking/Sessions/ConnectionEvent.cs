namespace Engine.Networking;

/// <summary>A client's arrival or departure.</summary>
public readonly record struct ConnectionEvent(ulong ClientId, ConnectionEventKind Kind);
