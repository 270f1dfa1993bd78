namespace Engine.Networking;

/// <summary>
/// A component, on or below a <see cref="Networking.NetworkObject"/>, that can hold <see cref="ReplicatedState"/> and
/// handle remote calls (<see cref="RemoteCallAttribute"/>). A class that has either is declared partial.
/// </summary>
public abstract class NetworkComponent : Component
{
    private NetworkObject? _spawnedOn;
    private Dictionary<uint, (ulong Sender, uint Number)>? _newestUnreliable;

    public NetworkObject NetworkObject => _spawnedOn
        ?? SceneObject.FindInParents<NetworkObject>()
        ?? throw new InvalidOperationException($"{this} belongs to no network object.");

    /// <summary>True from <see cref="OnNetworkSpawn"/> to the end of <see cref="OnNetworkDespawn"/>.</summary>
    public bool IsSpawned => _spawnedOn is { IsSpawned: true };

    /// <summary>The manager of the session that this component is spawned in.</summary>
    public NetworkManager Network =>
        _spawnedOn?.Session?.Manager ?? throw new InvalidOperationException($"{this} is not spawned.");

    public ulong NetworkObjectId => _spawnedOn?.Id ?? 0;

    public ulong OwnerClientId => _spawnedOn?.OwnerClientId ?? NetworkManager.ServerClientId;

    public ulong LocalClientId => NetworkManager.Instance?.LocalClientId ?? NetworkManager.ServerClientId;

    /// <summary>Like the other roles, false while the component is not spawned.</summary>
    public bool IsOwner => _spawnedOn is { IsOwner: true };

    public bool IsServer => _spawnedOn?.Session is { IsServer: true };

    /// <summary>Also true on a host.</summary>
    public bool IsClient => _spawnedOn?.Session is { HasLocalClient: true };

    internal int Index { get; private set; }

    internal List<ReplicatedState> States { get; private set; } = [];

    /// <summary>Runs before the spawn; on a client the server's values then replace what is written here.</summary>
    protected internal virtual void OnBeforeNetworkSpawn()
    {
    }

    /// <summary>Runs on every peer, with the replicated state of the whole object in place.</summary>
    protected internal virtual void OnNetworkSpawn()
    {
    }

    /// <summary>Runs on every peer, while the object is still spawned and before any of it is destroyed.</summary>
    protected internal virtual void OnNetworkDespawn()
    {
    }

    /// <summary>Runs on every peer.</summary>
    protected internal virtual void OnOwnershipChanged(ulong previous, ulong current)
    {
    }

    /// <summary>Runs on the new owner, but not for the ownership that comes with the spawn.</summary>
    protected internal virtual void OnGainedOwnership()
    {
    }

    protected internal virtual void OnLostOwnership()
    {
    }

    internal void Attach(NetworkObject networkObject, int index)
    {
        var registry = new StateRegistry(this);
        RegisterState(registry);
        (_spawnedOn, Index, States) = (networkObject, index, registry.States);
    }

    internal virtual void WriteSpawnState(MessageWriter writer)
    {
        foreach (var state in States)
        {
            state.WriteAll(writer);
        }
    }

    internal virtual void ReadSpawnState(MessageReader reader)
    {
        foreach (var state in States)
        {
            state.ReadAll(reader);
        }
    }

    internal RemoteCall? FindCall(uint id) => DescribeCall(id);

    /// <summary>
    /// Whether an unreliable call came in a later packet than the last of its kind here; only numbers from one sender
    /// compare. A call that came reliably, numbered 0, is always taken.
    /// </summary>
    internal bool IsNewest(uint call, ulong sender, uint number)
    {
        if (number == 0)
        {
            return true;
        }

        _newestUnreliable ??= [];
        if (_newestUnreliable.TryGetValue(call, out var newest) && newest.Sender == sender
            && (int)(number - newest.Number) <= 0)
        {
            return false;
        }

        _newestUnreliable[call] = (sender, number);
        return true;
    }

    internal void HandleCall(uint id, MessageReader arguments, CallContext context, bool run) =>
        ReceiveCall(id, arguments, context, run);

    /// <summary>Overridden by generated code.</summary>
    protected virtual void RegisterState(StateRegistry registry)
    {
    }

    /// <summary>Overridden by generated code.</summary>
    protected virtual RemoteCall? DescribeCall(uint id) => null;

    /// <summary>
    /// Overridden by generated code, which reads all arguments and then, if asked to, runs the handler.
    /// </summary>
    protected virtual void ReceiveCall(uint id, MessageReader reader, CallContext context, bool run)
    {
    }

    /// <summary>For generated code: lends the writer for a call's arguments.</summary>
    protected static MessageWriter BeginCall()
    {
        var writer = new OutgoingMessage(MessageKind.Call).Writer;
        writer.Clear();
        return writer;
    }

    /// <summary>For generated code: sends the call and takes the writer back.</summary>
    protected void EndCall(RemoteCall call, MessageWriter arguments, ulong recipient)
    {
        using var lent = new OutgoingMessage(arguments);
        if (_spawnedOn?.Session is { } session)
        {
            session.Calls.Send(this, call, recipient, arguments.Memory);
        }
        else
        {
            Log.Error($"{call.Name} was not sent: {this} is not spawned in a session.");
        }
    }
}
