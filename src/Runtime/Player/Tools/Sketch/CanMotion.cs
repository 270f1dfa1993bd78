using Engine;

namespace Runtime.Player;

/// <summary>Moves a spray can: into a hand or its dock, or after the can that another user holds.</summary>
/// <param name="can">The can's model.</param>
/// <param name="moveDuration">The seconds between dock and hand.</param>
/// <param name="scaleInfluence">From 0, the can keeps its size, to 1, it grows with its holder.</param>
internal sealed class CanMotion(Transform can, float moveDuration, float scaleInfluence)
{
    private const float CanFollowSmoothing = 0.045f;
    private const float TimeConstantsPerMove = 3;
    private const float SmallestScale = 0.0001f;
    private const float ArrivedMetres = 0.001f;
    private const float ArrivedDegrees = 0.1f;

    private Pose _seat = Pose.Identity;
    private (Pose Start, float Elapsed)? _move;
    private CanPose? _remotePose;
    private double _followLooseUntil;

    private float ParentScale => MathF.Abs(can.Parent?.WorldScale.X ?? 1);

    /// <summary>Sets out for a pose in the parent's space, and keeps the can there.</summary>
    public void MoveTo(Transform parent, Pose seat, bool atOnce = false)
    {
        can.SetParent(parent);
        (_seat, _remotePose) = (seat, null);
        var (start, target) = (can.LocalPose, FitToParent());
        var hasArrived = Vector3.Distance(start.Position, target.Position) < ArrivedMetres
            && Quaternion.Angle(start.Rotation, target.Rotation) < ArrivedDegrees;
        _move = atOnce || hasArrived ? null : (start, 0);
        can.LocalPose = _move is null ? target : start;
    }

    /// <summary>Until the next move. The can glides over at first, and then keeps close.</summary>
    public void Follow(CanPose pose)
    {
        if (_remotePose is null)
        {
            _followLooseUntil = Clock.RealTime + moveDuration;
        }

        (_remotePose, _move) = (pose, null);
    }

    /// <param name="isHeld">A hand may change its scale while it holds the can.</param>
    public void Update(bool isHeld)
    {
        if (_remotePose is { } remote)
        {
            Approach(remote);
        }
        else if (_move is var (start, elapsed))
        {
            elapsed += Clock.DeltaTime;
            var eased = 1 - MathF.Pow(1 - float.Clamp01(elapsed / moveDuration), 3);
            can.LocalPose = Pose.Lerp(start, FitToParent(), eased);
            _move = elapsed < moveDuration ? (start, elapsed) : null;
        }
        else if (isHeld)
        {
            can.LocalPose = FitToParent();
        }
    }

    /// <summary>Scales the can for its parent, and returns the seat at that scale.</summary>
    private Pose FitToParent()
    {
        var factor = ParentScale < SmallestScale ? 1 : float.Lerp(1 / ParentScale, 1, float.Clamp01(scaleInfluence));
        can.LocalScale = new Vector3(factor);
        return _seat with { Position = _seat.Position * factor };
    }

    private void Approach(CanPose remote)
    {
        var seconds = Clock.RealTime < _followLooseUntil ? moveDuration / TimeConstantsPerMove : CanFollowSmoothing;
        var share = 1 - MathF.Exp(-Clock.DeltaTime / seconds);
        can.Pose = Pose.Lerp(can.Pose, new Pose(remote.Position, remote.Rotation.Normalized), share);
        if (ParentScale > SmallestScale)
        {
            can.LocalScale = Vector3.Lerp(can.LocalScale, new Vector3(remote.Scale / ParentScale), share);
        }
    }
}
