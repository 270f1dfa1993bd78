namespace Engine.Networking;

/// <summary>Who may make a remote call. The server checks it, whoever the call is for.</summary>
public enum Senders
{
    Server,

    /// <summary>The object's owner, and the server.</summary>
    Owner,

    Everyone,
}
