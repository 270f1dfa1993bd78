namespace Engine.Xr;

/// <summary>
/// A headset with two controllers. Poses are in tracking space: the user's real room, in metres, with its floor at
/// height zero.
/// </summary>
public interface IXrDevice
{
    Pose Head { get; }

    HandState LeftHand { get; }

    HandState RightHand { get; }

    /// <summary>The headset is being worn.</summary>
    bool IsUserPresent { get; }

    /// <summary>The corners of the play space on the floor, in order; empty when the user has drawn none.</summary>
    IReadOnlyList<Vector3> Boundary { get; }

    /// <summary>Whether the user may make the place where they stand the middle of the tracking space.</summary>
    bool AllowsRecentering { get; set; }

    XrDisplay Display { get; }

    /// <summary>Takes this frame's reading.</summary>
    void Update();
}
