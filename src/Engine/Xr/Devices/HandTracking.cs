namespace Engine.Xr;

/// <summary>How much a device knows of a hand, and therefore what the hand can do.</summary>
public enum HandTracking
{
    /// <summary>The controller is off or out of sight.</summary>
    Lost,

    /// <summary>The hand is shown and its buttons work, but it neither points nor touches.</summary>
    Resting,

    /// <summary>The hand follows a cursor: its rays are straight, and what it brushes against does not count.</summary>
    Cursor,

    /// <summary>The hand points and touches.</summary>
    Full,
}
