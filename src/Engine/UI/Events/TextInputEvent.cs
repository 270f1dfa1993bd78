namespace Engine.UI;

/// <summary>Text was typed while the target had the focus.</summary>
public sealed class TextInputEvent : ElementEvent
{
    public required string Text { get; init; }

    internal override bool ReachesDisabled => false;
}
