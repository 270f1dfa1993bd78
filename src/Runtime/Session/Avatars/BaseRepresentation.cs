using Engine;
using Engine.Graphics;
using Engine.Networking;
using Utils;

namespace Runtime.Avatars;

/// <summary>A part of a user's avatar. On that user's device it follows the target that it stands for.</summary>
public abstract partial class BaseRepresentation : NetworkComponent
{
    /// <summary>Which target asked for this; it means something on the owner's device only.</summary>
    public Replicated<ulong> TargetEntityId { get; } = new();

    /// <summary>Known on the owner's device only.</summary>
    public BaseRepresentationTarget? Target { get; private set; }

    public bool ShowForOwner { get; init; }

    /// <summary>On the server: its owner has asked for its end, which comes at the end of the frame.</summary>
    internal bool IsWithdrawn { get; private set; }

    /// <summary>Asks the server to destroy the representation everywhere.</summary>
    internal void Withdraw() => SendDestroyRpc();

    protected override void OnNetworkSpawn()
    {
        if (!IsOwner)
        {
            return;
        }

        if (!RepresentationManager.TryRegisterRepresentation(this, out var target))
        {
            Log.Warning("Target of representation does not exist!");
            SceneObject.IsActive = false;
            Withdraw();
            return;
        }

        Target = target;
        App.LateUpdate += FollowTarget;
        if (!ShowForOwner)
        {
            SceneObject.FindAllInChildren<Renderer>(includeInactive: true).ForEach(part => part.Enabled = false);
        }
    }

    protected override void OnNetworkDespawn() => App.LateUpdate -= FollowTarget;

    /// <summary>Runs on the owner's device in every frame.</summary>
    protected virtual void UpdateRepresentation(BaseRepresentationTarget target) =>
        (Transform.Pose, Transform.LocalScale) = (target.Transform.Pose, target.Transform.WorldScale);

    private void FollowTarget()
    {
        if (Target is { IsDestroyed: false })
        {
            UpdateRepresentation(Target);
        }
        else
        {
            App.LateUpdate -= FollowTarget;
            SceneObject.IsActive = false;
        }
    }

    [RemoteCall(0x6624344F, To = Recipients.Server, From = Senders.Owner)]
    private void DestroyRpc()
    {
        IsWithdrawn = true;
        SceneObject.Destroy();
    }
}
