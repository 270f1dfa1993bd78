namespace Engine.Networking;

/// <summary>A client that wants in, with the id that it would get.</summary>
/// <param name="Payload">Its <see cref="NetworkManager.ConnectionPayload"/>.</param>
/// <param name="Address">Where it connects from, if the transport can tell.</param>
public sealed record JoinRequest(ulong ClientId, byte[] Payload, string? Address);
