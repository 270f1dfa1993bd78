namespace Engine.Xr;

/// <summary>
/// The user's real room in the virtual world. Head and hands are its children and follow the device; moving, turning
/// or scaling it, or an ancestor, takes the user along.
/// </summary>
public sealed class XrOrigin : Component
{
    public static XrOrigin? Current { get; private set; }

    public required Transform Head { get; init; }

    public IReadOnlyList<TrackedHand> Hands { get; init; } = [];

    /// <summary>The point of the room's floor below the head, in the world.</summary>
    public Vector3 GroundPosition => Transform.TransformPoint(Head.LocalPosition with { Y = 0 });

    // Whatever wakes with the rig finds the head where the user is.
    public override int ExecutionOrder => -1;

    internal void Follow(IXrDevice? device)
    {
        if (device is not null)
        {
            Head.LocalPose = device.Head;
        }

        for (var i = 0; i < Hands.Count; i++)
        {
            Hands[i].Follow();
        }
    }

    protected override void OnEnable()
    {
        Current = this;
        Head.LocalPose = XrSystem.Device?.Head ?? Head.LocalPose;
    }

    protected override void OnDisable() => Current = Current == this ? null : Current;
}
