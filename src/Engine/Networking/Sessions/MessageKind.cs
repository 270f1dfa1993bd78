namespace Engine.Networking;

/// <summary>The first byte of every message between peers.</summary>
internal enum MessageKind : byte
{
    /// <summary>From a client: the payload for its approval.</summary>
    Hello = 1,

    /// <summary>From the server: the client's id. The state of the session follows.</summary>
    Welcome,

    /// <summary>From the server: a client is in. For the client itself this ends the state of the session.</summary>
    Joined,

    Left,
    Spawn,
    Despawn,
    Ownership,
    Parent,

    /// <summary>A change of one replicated variable or list.</summary>
    Change,

    Call,
    Named,
}
