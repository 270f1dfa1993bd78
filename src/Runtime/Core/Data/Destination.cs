/*
 * Holds the position, rotation and scale that an object is to reach, and passes changes from
 * whoever writes them to whoever subscribes. Setting a property stores the value first and then
 * raises its event with the old and the new value, so a handler that reads the property back sees
 * the new one. The WithoutNotify methods change the same fields silently, and Read and Write carry
 * the three values over the network in one fixed order.
 */
using Engine;
using Engine.Networking;

namespace Runtime.Data;

/// <summary>Where a selectable object should be. Movers write it, and the object follows.</summary>
public sealed class Destination : INetworkSerializable<Destination>
{
    private Vector3 _position;
    /// <summary>
    /// Starts as the identity because a default quaternion is all zeros, which is not a rotation.
    /// </summary>
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _scale = Vector3.One;

    public delegate void PositionAction(Vector3 previousValue, Vector3 newValue);

    public delegate void RotationAction(Quaternion previousValue, Quaternion newValue);

    public delegate void ScaleAction(Vector3 previousValue, Vector3 newValue);

    public delegate void TeleportAction();

    /// <summary>Raised, like the other two, on every set, even of the same value.</summary>
    public event PositionAction? PositionChanged;

    public event RotationAction? RotationChanged;

    public event ScaleAction? ScaleChanged;

    public event TeleportAction? TeleportTriggered;

    public Vector3 Position
    {
        get => _position;
        set
        {
            (var previous, _position) = (_position, value);
            PositionChanged?.Invoke(previous, value);
        }
    }

    public Quaternion Rotation
    {
        get => _rotation;
        set
        {
            (var previous, _rotation) = (_rotation, value);
            RotationChanged?.Invoke(previous, value);
        }
    }

    public Vector3 Scale
    {
        get => _scale;
        set
        {
            (var previous, _scale) = (_scale, value);
            ScaleChanged?.Invoke(previous, value);
        }
    }

    /// <summary>Sets the position, then the rotation.</summary>
    public Pose Pose
    {
        get => new(_position, _rotation);
        // Handlers of PositionChanged run while Rotation still holds its old value; one that needs
        // the whole new pose has to wait for RotationChanged.
        set => (Position, Rotation) = value;
    }

    /// <summary>
    /// Initialisers run in the order written, which has to match the order in Write: position and
    /// scale have the same type, so a swap would go unnoticed. The setters reach no handler, as
    /// nobody has subscribed to the new object yet.
    /// </summary>
    public static Destination Read(MessageReader reader) =>
        new() { Position = reader.ReadVector3(), Rotation = reader.ReadQuaternion(), Scale = reader.ReadVector3() };

    public void Write(MessageWriter writer)
    {
        writer.WriteVector3(_position);
        writer.WriteQuaternion(_rotation);
        writer.WriteVector3(_scale);
    }

    /// <summary>
    /// Leaves subscribers unaware of the change; the next normal set reports this value as the
    /// previous one.
    /// </summary>
    public void SetPositionWithoutNotify(Vector3 position) => _position = position;

    public void SetRotationWithoutNotify(Quaternion rotation) => _rotation = rotation;

    public void SetScaleWithoutNotify(Vector3 scale) => _scale = scale;

    /// <summary>Tells the follower to jump here instead of moving smoothly.</summary>
    public void TriggerTeleport() => TeleportTriggered?.Invoke();
}
