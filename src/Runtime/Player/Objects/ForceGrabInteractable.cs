using Engine;
using Engine.Physics;
using Utils;

namespace Runtime.Player;

/// <summary>
/// On the server, or outside a session, pulls a door that somebody holds towards their hands, as if by a spring.
/// </summary>
public sealed class ForceGrabInteractable : Component
{
    // Below these the door is left alone, so that it can come to rest.
    private const float LeastForce = 0.02f;
    private const float LeastDegrees = 0.05f;

    private GrabNetworkedClickable _grab = null!;
    private Rigidbody _rigidbody = null!;

    /// <summary>Newtons for each metre between the point that is held and the hand.</summary>
    public float MoveForce { get; init; } = 5;

    /// <summary>In newtons.</summary>
    public float MoveForceLimit { get; init; } = 100;

    /// <summary>Newton metres for each radian that is still to turn.</summary>
    public float TurnForce { get; init; } = 5;

    /// <summary>In newton metres.</summary>
    public float TurnForceLimit { get; set; } = 1;

    protected override void OnAwake() =>
        (_grab, _rigidbody) = (SceneObject.Get<GrabNetworkedClickable>(), SceneObject.Get<Rigidbody>());

    protected override void OnEnable() => App.FixedUpdate += Pull;

    protected override void OnDisable() => App.FixedUpdate -= Pull;

    private void Pull()
    {
        if ((_grab.IsSpawned && !_grab.IsServer) || !_grab.IsBeingManipulated)
        {
            return;
        }

        var (current, target) = (_rigidbody.Pose, _grab.Destination.Pose);
        var lever = _grab.LocalGrabPoint * Transform.WorldScale;
        var held = current.TransformPoint(lever);
        var force = Vector3.ClampLength(MoveForce * (target.TransformPoint(lever) - held), MoveForceLimit);
        if (force.Length() > LeastForce)
        {
            _rigidbody.AddForceAtPosition(force, held);
        }

        var turn = Quaternion.TurnBetween(current.Rotation, target.Rotation);
        if (float.RadiansToDegrees(turn.Length()) > LeastDegrees)
        {
            _rigidbody.AddTorque(Vector3.ClampLength(TurnForce * turn, TurnForceLimit));
        }
    }
}
