namespace Engine.Networking;

/// <summary>What is promised of a message's arrival.</summary>
public enum Delivery
{
    /// <summary>It arrives, after everything that was sent reliably before it.</summary>
    Reliable,

    /// <summary>
    /// It may be lost. A remote call never arrives after a newer one of the same kind to the same object; calls to
    /// different objects, and named messages, may overtake each other.
    /// </summary>
    Unreliable,
}
