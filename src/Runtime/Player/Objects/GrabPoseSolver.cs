using System.Runtime.InteropServices;
using Engine;

namespace Runtime.Player;

/// <summary>Works out where a body must be to stay in the one or two hands that hold it.</summary>
public sealed class GrabPoseSolver(Transform body)
{
    private const int MostHands = 2;

    private readonly List<Grab> _grabs = new(MostHands);
    private Quaternion _anchorRotation = Quaternion.Identity;

    public int GrabCount => _grabs.Count;

    /// <summary>A third hand is ignored.</summary>
    public void AddGrab(Transform hand)
    {
        if (_grabs.Count < MostHands)
        {
            _grabs.Add(new Grab { Hand = hand });
            Recapture();
        }
    }

    public void RemoveGrab(Transform hand)
    {
        _grabs.RemoveAll(grab => grab.Hand == hand);
        Recapture();
    }

    public void Clear() => _grabs.Clear();

    /// <summary>False while no hand holds the body.</summary>
    public bool TrySolve(out Pose pose)
    {
        pose = Pose.Identity;
        if (_grabs.Count == 0)
        {
            return false;
        }

        var (first, last, scale) = (_grabs[0], _grabs[^1], body.WorldScale);
        var rotation = first.Hand.Rotation * first.RotationOffset;
        if (_grabs.Count == MostHands)
        {
            // Two hands turn the body only as the line between them turns, whatever their wrists do.
            var captured = _anchorRotation * (scale * (last.LocalPoint - first.LocalPoint));
            rotation = Quaternion.FromTo(captured, last.Hand.Position - first.Hand.Position) * _anchorRotation;
        }

        var betweenHands = (first.Hand.Position + last.Hand.Position) / 2;
        pose = new Pose(betweenHands - rotation * (scale * GetAverageLocalGrabPosition()), rotation);
        return true;
    }

    /// <summary>In the body's own space; zero while no hand holds it.</summary>
    public Vector3 GetAverageLocalGrabPosition() =>
        _grabs.Count == 0 ? Vector3.Zero : (_grabs[0].LocalPoint + _grabs[^1].LocalPoint) / 2;

    // Each hand takes the body as it now stands, so that it does not jump when the other comes or goes.
    private void Recapture()
    {
        _anchorRotation = body.Rotation;
        foreach (ref var grab in CollectionsMarshal.AsSpan(_grabs))
        {
            grab.LocalPoint = body.InverseTransformPoint(grab.Hand.Position);
            grab.RotationOffset = grab.Hand.Rotation.Inverted * body.Rotation;
        }
    }

    private record struct Grab(Transform Hand, Vector3 LocalPoint, Quaternion RotationOffset);
}
