namespace Engine.UI;

/// <summary>Something that happened to an element, told to it and to its ancestors.</summary>
public abstract class ElementEvent
{
    /// <summary>The element that the event is aimed at.</summary>
    public Element Target { get; internal set; } = null!;

    /// <summary>The element whose handler is running.</summary>
    public Element CurrentTarget { get; internal set; } = null!;

    internal bool IsPropagationStopped { get; set; }

    /// <summary>Whether the ancestors hear of it after the target.</summary>
    public virtual bool Bubbles => true;

    /// <summary>Whether the ancestors hear of it before the target.</summary>
    internal virtual bool TricklesDown => true;

    internal virtual bool ReachesDisabled => true;

    /// <summary>Keeps the event from further elements, and a key from its default action.</summary>
    public void StopPropagation() => IsPropagationStopped = true;
}
