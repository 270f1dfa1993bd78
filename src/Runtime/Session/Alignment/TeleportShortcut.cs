using Engine;
using Engine.Xr;

namespace Runtime.Alignment;

/// <summary>
/// Holds up a surface for as long as the user aims a teleport ray: just above the horizon, where it hides no floor.
/// </summary>
public sealed class TeleportShortcut : Component
{
    // From the eyes, in metres of the real room: near enough to be on this side of a wall.
    private const float Ahead = 0.6f;
    private const float Above = 0.14f;

    /// <summary>A sibling of the head, which is turned with its back to the user.</summary>
    public required SceneObject Surface { get; init; }

    public required Transform Head { get; init; }

    public required RayInteractor[] Rays { get; init; }

    protected override void OnLateUpdate()
    {
        var isOffered = Array.Exists(Rays, static ray => ray is { IsActiveAndEnabled: true, IsRayActive: true })
            && WorldOrigin.AllowedToTeleport
            && Presence.Instance is { IsShown: true };
        if (isOffered && !Surface.IsActive)
        {
            var heading = Quaternion.Euler(0, Head.LocalRotation.EulerAngles.Y, 0);
            Surface.Transform.LocalPose =
                new Pose(Head.LocalPosition + heading * new Vector3(0, Above, Ahead), heading);
        }

        Surface.IsActive = isOffered;
    }
}
