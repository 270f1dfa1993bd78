namespace Engine.UI;

/// <summary>The element's style was worked out anew, as after a change of class or state.</summary>
public sealed class StyleResolvedEvent : ElementEvent
{
    public override bool Bubbles => false;

    internal override bool TricklesDown => false;
}
