using Engine.Windowing;

namespace Engine.UI;

/// <summary>A key went down, or repeats, while the target had the focus.</summary>
public sealed class KeyDownEvent : ElementEvent
{
    public required Key Key { get; init; }

    public KeyModifiers Modifiers { get; init; }

    internal override bool ReachesDisabled => false;
}
