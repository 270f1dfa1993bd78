namespace Engine.UI;

/// <summary>The element no longer holds a pointer that it had captured.</summary>
public sealed class PointerCaptureLostEvent : PointerEvent
{
    public override bool Bubbles => false;

    internal override bool TricklesDown => false;

    internal override bool ReachesDisabled => true;
}
