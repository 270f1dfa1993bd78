namespace Engine.UI;

/// <summary>The user confirmed the target, as with the Enter key.</summary>
public sealed class SubmitEvent : ElementEvent
{
    internal override bool ReachesDisabled => false;
}
