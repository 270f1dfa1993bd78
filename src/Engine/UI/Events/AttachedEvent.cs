namespace Engine.UI;

/// <summary>The element became part of a panel.</summary>
public sealed class AttachedEvent : ElementEvent
{
    public override bool Bubbles => false;

    internal override bool TricklesDown => false;
}
