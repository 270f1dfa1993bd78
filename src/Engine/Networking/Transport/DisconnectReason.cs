namespace Engine.Networking;

/// <summary>Why a connection ended.</summary>
public enum DisconnectReason
{
    /// <summary>This device shut its session down.</summary>
    TransportShutdown = 0,

    Disconnected = 1,

    /// <summary>The other side fell silent.</summary>
    ProtocolTimeout = 2,

    /// <summary>Nobody answered at the address.</summary>
    MaxConnectionAttempts = 3,

    /// <summary>The other side left, or refused or removed this one.</summary>
    ClosedByRemote = 4,

    /// <summary>This side removed the other.</summary>
    ClosedRemoteConnection = 5,

    /// <summary>This side refused the other.</summary>
    AuthenticationFailure = 6,

    ProtocolError = 7,
}
