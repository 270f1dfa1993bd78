using Engine;
using Engine.Networking;

namespace Runtime.Avatars;

/// <summary>
/// Keeps a part of a player object at its owner's head, upright and at the head's scale. Each peer does so by itself,
/// so that what hangs here never trails behind the head.
/// </summary>
public sealed class HeadFollower : Component
{
    private NetworkObject _player = null!;

    /// <summary>A child that is active only while there is a head to follow.</summary>
    public required SceneObject Shown { get; init; }

    protected override void OnAwake() => _player = SceneObject.FindInParents<NetworkObject>()!;

    protected override void OnLateUpdate()
    {
        var head = HeadRepresentation.Of(_player.OwnerClientId)?.Transform;
        Shown.IsActive = head is not null;
        if (head is not null)
        {
            (Transform.Position, Transform.LocalScale) = (head.Position, head.LocalScale);
        }
    }
}
