namespace Runtime.Alignment;

/// <summary>The visibility of the virtual world, for a menu's switch to bind to.</summary>
public sealed class PresenceSource
{
    public bool Present
    {
        get => Presence.Instance is { IsShown: true };
        set => _ = value ? Presence.Instance?.ShowVirtualWorld() : Presence.Instance?.HideVirtualWorld();
    }
}
