namespace Engine.Networking;

/// <summary>On which peers a remote call runs. If the caller is among them, it runs there at once.</summary>
public enum Recipients
{
    Server,

    /// <summary>Every client except the host's own.</summary>
    NotServer,

    Owner,
    NotOwner,

    /// <summary>Every peer but the caller.</summary>
    Others,

    Everyone,

    /// <summary>One peer, which the caller names in a first argument that the handler does not have.</summary>
    Named,
}
