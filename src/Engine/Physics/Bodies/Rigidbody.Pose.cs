namespace Engine.Physics;

// The body keeps a pose of its own, which queries and steps use. The transform shows it a fraction of a step late, so
// that motion is even at any frame rate. When anything else moves the transform, the body jumps there.
public sealed partial class Rigidbody
{
    private readonly Action _onTransformMoved;
    private Pose _pose;
    private Pose _stepped;
    private Pose _steppedBefore;
    private Pose _shown;
    private bool _isBehindTransform;
    private bool _isShowing;
    private bool _isCarrying;

    /// <summary>
    /// The body's own pose. Queries see a new one at once, and bodies jointed to this one come along; the transform
    /// follows with the next step.
    /// </summary>
    public Pose Pose
    {
        get
        {
            FollowTransform();
            return _world is null ? Transform.Pose : _pose;
        }
        set
        {
            if (_isCarrying || !value.AllFinite || value == Pose)
            {
                return;
            }

            if (_world is null)
            {
                Transform.Pose = value;
                return;
            }

            value = value with { Rotation = value.Rotation.Normalized };
            CarryJointedBodies(value * _pose.Inverted);
            MoveTo(value);
            WakeUp();
        }
    }

    public Vector3 Position
    {
        get => Pose.Position;
        set => Pose = Pose with { Position = value };
    }

    public Quaternion Rotation
    {
        get => Pose.Rotation;
        set => Pose = Pose with { Rotation = value };
    }

    /// <summary>Puts body and transform at the pose at once, with no glide.</summary>
    public void Teleport(Pose pose)
    {
        Pose = pose;
        Transform.Pose = _stepped = _steppedBefore = Pose;
    }

    /// <summary>
    /// Takes the world matrix of something on this body from the pose that is shown to the body's own.
    /// </summary>
    internal Matrix4x4 Carry(in Matrix4x4 shown) =>
        Pose == _shown || _world is null ? shown : shown * (_pose * _shown.Inverted).ToMatrix();

    internal void FollowTransform()
    {
        if (!_isBehindTransform)
        {
            return;
        }

        _isBehindTransform = false;
        InvalidateMass();
        WakeUp();
        if (Transform.Pose is var pose && pose != _shown && pose.AllFinite)
        {
            MoveTo(_stepped = _steppedBefore = _shown = pose);
        }
    }

    internal void MoveTo(Pose pose)
    {
        _pose = pose;
        foreach (var collider in Colliders)
        {
            collider.Invalidate();
        }
    }

    internal void EndStep() => (_steppedBefore, _stepped) = (_stepped, Pose);

    /// <summary>Shows the pose of a moment between the last two steps.</summary>
    internal void Show(float fraction)
    {
        FollowTransform();
        var pose = _stepped == _steppedBefore ? _stepped : Pose.Lerp(_steppedBefore, _stepped, fraction);

        if (pose != _shown)
        {
            _shown = pose;
            _world!.Simulation.Presenter.Present(this);
        }
    }

    internal void ShowFinalPose()
    {
        _stepped = _steppedBefore = Pose;
        Show(fraction: 1);
    }

    internal void WriteTransform()
    {
        _isShowing = true;
        Transform.Pose = _shown;
        _isShowing = false;

        // Reading it back makes the transform report its next move.
        _ = Transform.Version;
    }

    private void OnTransformMoved()
    {
        if (_isShowing || _isBehindTransform)
        {
            return;
        }

        // A simulated body, such as the door of a cabinet, has made its own move and must not get its parent's too.
        if (!IsKinematic && _world!.Simulation.Presenter.TryRestoreAfterwards(this))
        {
            WakeUp();
            return;
        }

        _isBehindTransform = true;
        _world!.Invalidate(this);
    }

    private void CarryJointedBodies(Pose move)
    {
        _isCarrying = true;
        foreach (var joint in Joints)
        {
            joint.Body.Pose = move * joint.Body.Pose;
        }

        _isCarrying = false;
    }
}
