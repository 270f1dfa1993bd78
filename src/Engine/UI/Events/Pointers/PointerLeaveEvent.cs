namespace Engine.UI;

/// <summary>A pointer left the element and everything in it; each element gets its own.</summary>
public sealed class PointerLeaveEvent : PointerEvent
{
    public override bool Bubbles => false;

    internal override bool TricklesDown => false;

    internal override bool ReachesDisabled => true;
}
