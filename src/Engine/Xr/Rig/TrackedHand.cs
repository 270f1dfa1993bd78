namespace Engine.Xr;

/// <summary>
/// A child of the <see cref="XrOrigin"/> that follows a hand, and is inactive while the hand is lost.
/// </summary>
public sealed class TrackedHand : Component
{
    public required Handedness Handedness { get; init; }

    /// <summary>A child that is kept where the hand's rays start.</summary>
    public required Transform Aim { get; init; }

    internal void Follow()
    {
        var state = XrHand.Of(Handedness).State;
        if (state.Tracking != HandTracking.Lost)
        {
            Transform.LocalPose = state.Pose;
            Aim.LocalPose = state.Pose.Inverted * state.Aim;
        }

        SceneObject.IsActive = state.Tracking != HandTracking.Lost;
    }
}
