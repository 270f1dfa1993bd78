namespace Engine.Networking;

/// <summary>What happened to a client.</summary>
public enum ConnectionEventKind
{
    Connected,

    /// <summary>For the local client this is also how a failed attempt to connect ends.</summary>
    Disconnected,
}
