namespace Engine.UI;

/// <summary>A press ended without a release, so nothing should be triggered.</summary>
public sealed class PointerCancelEvent : PointerEvent
{
    internal override bool ReachesDisabled => true;
}
