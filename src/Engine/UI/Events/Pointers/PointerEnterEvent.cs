namespace Engine.UI;

/// <summary>A pointer came over the element or something in it; each element gets its own.</summary>
public sealed class PointerEnterEvent : PointerEvent
{
    public override bool Bubbles => false;

    internal override bool TricklesDown => false;
}
