namespace Engine.Networking;

/// <summary>Who may change replicated state while its object is spawned. Everyone can read it.</summary>
public enum WriteAccess
{
    Server,

    /// <summary>The object's owner alone; the server only while it is that owner.</summary>
    Owner,
}
