using Engine;
using Runtime.Interfaces;
using Runtime.Player;

namespace Runtime.History;

/// <summary>The poses that a selectable object has had. A nudge that does not turn it is not worth a step.</summary>
public sealed class ClickableUndoHistory : UndoHistory<Pose>
{
    private const float LongestSquaredNudge = 0.1f;
    private const float SameRotationDot = 0.999999f;

    /// <summary>Makes the object jump to the pose, and the flat-screen view along with it.</summary>
    public static void TeleportClickable(IClickable clickable, Pose pose)
    {
        CameraView.Instance?.MoveBy(pose.Position - clickable.Destination.Position);
        clickable.Destination.Pose = pose;
        clickable.Destination.TriggerTeleport();
    }

    public override void Add(Pose item)
    {
        // A quaternion and its negative are the same rotation.
        var isNudge = TryGetCurrent(out var current)
            && Vector3.DistanceSquared(current.Position, item.Position) <= LongestSquaredNudge
            && MathF.Abs(Quaternion.Dot(current.Rotation, item.Rotation)) > SameRotationDot;
        if (!isNudge)
        {
            base.Add(item);
        }
    }
}
