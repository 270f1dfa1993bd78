using Engine;
using Engine.Windowing;

namespace Runtime.Alignment;

/// <summary>Lets one hand drag the world, and two also scale it about the point between them.</summary>
public sealed class GrabWorldMovement : Component
{
    private (Vector3 Left, Vector3 Right)? _previous;

    public required InputAction LeftGrabAction { get; init; }

    public required InputAction RightGrabAction { get; init; }

    /// <summary>Both controllers are children of the tracking space.</summary>
    public required Transform LeftController { get; init; }

    public required Transform RightController { get; init; }

    protected override void OnEnable()
    {
        LeftGrabAction.Enable();
        RightGrabAction.Enable();
    }

    protected override void OnDisable()
    {
        LeftGrabAction.Disable();
        RightGrabAction.Disable();
    }

    protected override void OnUpdate()
    {
        if (WorldOrigin.Instance is not { } world)
        {
            return;
        }

        // Starting afresh keeps the world from jumping when a second hand joins or leaves.
        if (HasChanged(LeftGrabAction) || HasChanged(RightGrabAction))
        {
            world.Unfocus();
            _previous = null;
        }

        if (!LeftGrabAction.IsPressed && !RightGrabAction.IsPressed)
        {
            return;
        }

        var current = (GetGrabPosition(left: true), GetGrabPosition(left: false));
        if (_previous is { } previous && WorldOrigin.AllowedToTeleport)
        {
            world.Focus();
            UpdateWorldOrigin(world, previous, current);
            world.Unfocus();
        }

        _previous = current;
    }

    private static bool HasChanged(InputAction action) => action.WasPressedThisFrame || action.WasReleasedThisFrame;

    // A hand that does not grab is imagined at a fixed distance from the one that does, which rules out scaling.
    private Vector3 GetGrabPosition(bool left)
    {
        var (action, own, other) = left
            ? (LeftGrabAction, LeftController, RightController)
            : (RightGrabAction, RightController, LeftController);
        return action.IsPressed ? own.LocalPosition : other.LocalPosition + Vector3.Right;
    }

    private void UpdateWorldOrigin(
        WorldOrigin world, (Vector3 Left, Vector3 Right) previous, (Vector3 Left, Vector3 Right) current)
    {
        var growth = Vector3.Distance(previous.Left, previous.Right) / Vector3.Distance(current.Left, current.Right);
        if (!float.IsFinite(growth) || growth == 0)
        {
            return;
        }

        // The world is never shown larger than life.
        var destination = world.Destination;
        var (scale, factor) = growth * destination.Scale.X is > 1 and var grown ? (grown, growth) : (1, 1);

        var room = LeftController.Parent!;
        var middle = (current.Left + current.Right) / 2;
        var pivot = room.TransformPoint(middle);
        var move = room.TransformVector(middle - (previous.Left + previous.Right) / 2);
        destination.Scale = new Vector3(scale);
        destination.Position = pivot + factor * (destination.Position - pivot) - move;
    }
}
