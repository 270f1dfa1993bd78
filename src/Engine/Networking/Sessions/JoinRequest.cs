namespace Engine.Networking;

/// <summary>A client that wants in: the id that it would get, and its <see cref="NetworkManager.ConnectionPayload"/>.</summary>
public sealed record JoinRequest(ulong ClientId, byte[] Payload);
