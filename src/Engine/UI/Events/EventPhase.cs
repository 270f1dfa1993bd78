namespace Engine.UI;

/// <summary>On which leg of its journey a handler hears of an event.</summary>
public enum EventPhase
{
    /// <summary>From the target up to the root.</summary>
    BubbleUp,

    /// <summary>From the root down to the target, before any bubbling.</summary>
    TrickleDown,
}
