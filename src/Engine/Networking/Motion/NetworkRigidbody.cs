using Engine.Physics;

namespace Engine.Networking;

/// <summary>
/// Lets a <see cref="Rigidbody"/> be simulated only on the peer that moves its <see cref="NetworkTransform"/>; on the
/// others it is kinematic and follows.
/// </summary>
public sealed class NetworkRigidbody : NetworkComponent
{
    // What the body was before it was made to follow; null while it is its own master.
    private bool? _wasKinematic;

    protected internal override void OnNetworkSpawn() => FollowAuthority();

    protected internal override void OnOwnershipChanged(ulong previous, ulong current) => FollowAuthority();

    private void FollowAuthority()
    {
        if (SceneObject.Find<Rigidbody>() is not { } body)
        {
            return;
        }

        if (!SceneObject.Get<NetworkTransform>().HasAuthority)
        {
            _wasKinematic ??= body.IsKinematic;
            body.IsKinematic = true;
        }
        else if (_wasKinematic is { } wasKinematic)
        {
            (body.IsKinematic, _wasKinematic) = (wasKinematic, null);
        }
    }
}
