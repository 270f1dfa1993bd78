namespace Engine.UI;

/// <summary>The element is about to leave its panel.</summary>
public sealed class DetachedEvent : ElementEvent
{
    public override bool Bubbles => false;

    internal override bool TricklesDown => false;
}
