using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Networking;

namespace Runtime.Avatars;

/// <summary>On a user's player object: has the server keep a representation for each of their targets.</summary>
public sealed partial class RepresentationManager : NetworkComponent
{
    /// <summary>The most representations that one client may have: a head and two hands, with room to spare.</summary>
    public const int MaxRepresentationsPerClient = 8;

    private static Dictionary<BaseRepresentationTarget, BaseRepresentation?> _representations = [];

    public static event Action<BaseRepresentationTarget>? TargetRegistered;

    /// <summary>Raised while the target is still registered.</summary>
    public static event Action<BaseRepresentationTarget>? TargetUnregistering;

    public static void Init() => (_representations, TargetRegistered, TargetUnregistering) = ([], null, null);

    public static void RegisterTarget(BaseRepresentationTarget target)
    {
        _representations[target] = null;
        Callbacks.InvokeEach(TargetRegistered, target);
    }

    public static void UnregisterTarget(BaseRepresentationTarget target)
    {
        Callbacks.InvokeEach(TargetUnregistering, target);
        _representations.Remove(target);
    }

    /// <summary>Binds a representation to the target that asked for it, if that is still waiting for one.</summary>
    public static bool TryRegisterRepresentation(
        BaseRepresentation representation, [NotNullWhen(true)] out BaseRepresentationTarget? target)
    {
        // A representation from an earlier session is no longer spawned, and leaves its place free.
        target = _representations.FirstOrDefault(entry =>
            entry.Value is not { IsSpawned: true } && entry.Key.EntityId == representation.TargetEntityId.Value).Key;
        if (target is not null)
        {
            _representations[target] = representation;
        }

        return target is not null;
    }

    protected override void OnNetworkSpawn()
    {
        if (IsOwner)
        {
            _representations.Keys.ToList().ForEach(OnTargetRegistered);
            TargetRegistered += OnTargetRegistered;
            TargetUnregistering += OnTargetUnregistering;
        }
    }

    protected override void OnNetworkDespawn()
    {
        TargetRegistered -= OnTargetRegistered;
        TargetUnregistering -= OnTargetUnregistering;
    }

    private void OnTargetRegistered(BaseRepresentationTarget target) => SendSpawnRepresentationRpc(
        NetworkManager.HashOf(target.RepresentationNetworkTemplate), LocalClientId, target.EntityId);

    private void OnTargetUnregistering(BaseRepresentationTarget target)
    {
        if (_representations.GetValueOrDefault(target) is { IsSpawned: true } representation)
        {
            representation.Withdraw();
        }
    }

    [RemoteCall(0xD85DE8E5, To = Recipients.Server, From = Senders.Owner)]
    private void SpawnRepresentationRpc(uint templateHash, ulong clientId, ulong targetEntityId, CallContext call)
    {
        if (clientId != call.Sender || HasRepresentationFor(clientId, targetEntityId))
        {
            return;
        }

        if (!Network.TryGetTemplate(templateHash, out var template))
        {
            Network.WarnAbout(
                clientId,
                $"No networked template has the hash {templateHash}, so no representation was spawned.",
                LogLevel.Error);
            return;
        }

        // The client chose the template, so the wrong kind must not even wake: it could be a second manager.
        var root = template.Instantiate(root => root.IsActive = root.Find<BaseRepresentation>() is not null);
        if (root.Find<BaseRepresentation>() is not { } representation)
        {
            root.DestroyImmediately();
            Network.WarnAbout(clientId, $"The template '{template.Name}' is not a representation.", LogLevel.Error);
            return;
        }

        representation.TargetEntityId.Value = targetEntityId;
        representation.NetworkObject.Spawn(clientId);
    }

    /// <summary>
    /// A target has one representation at a time, so a repeated request is no new one; and a client has no more than
    /// <see cref="MaxRepresentationsPerClient"/>, however many it asks for.
    /// </summary>
    private bool HasRepresentationFor(ulong clientId, ulong targetEntityId)
    {
        var held = 0;
        foreach (var spawned in Network.SpawnedObjects.Values)
        {
            if (spawned.OwnerClientId == clientId
                && spawned.SceneObject.Find<BaseRepresentation>() is { IsWithdrawn: false } representation)
            {
                if (representation.TargetEntityId.Value == targetEntityId)
                {
                    return true;
                }

                held++;
            }
        }

        if (held >= MaxRepresentationsPerClient)
        {
            Network.WarnAbout(
                clientId, $"Client {clientId} has {held} representations, the most it may have, and asked for more.");
            return true;
        }

        return false;
    }
}
