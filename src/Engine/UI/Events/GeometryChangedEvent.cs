namespace Engine.UI;

/// <summary>The element's box within its parent changed.</summary>
public sealed class GeometryChangedEvent : ElementEvent
{
    public Rect OldRect { get; init; }

    public Rect NewRect { get; init; }

    public override bool Bubbles => false;

    internal override bool TricklesDown => false;
}
