namespace Engine.Networking;

/// <summary>What is promised of a message's arrival.</summary>
public enum Delivery
{
    /// <summary>It arrives, after everything that was sent reliably before it.</summary>
    Reliable,

    /// <summary>It may be lost, but never arrives after a newer unreliable message.</summary>
    Unreliable,
}
