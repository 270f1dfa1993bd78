namespace Engine.Networking;

/// <summary>As a handler's last parameter, says who made the call. The server vouches for it.</summary>
public readonly record struct CallContext(ulong Sender);
