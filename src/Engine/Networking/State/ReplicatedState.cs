namespace Engine.Networking;

/// <summary>
/// State that is the same on every peer, held in a read-only field or property of a partial
/// <see cref="NetworkComponent"/>. While the object is not spawned it is plain local state that anyone may change.
/// </summary>
public abstract class ReplicatedState
{
    private string _name = "";

    private protected ReplicatedState(WriteAccess access) => Access = access;

    internal WriteAccess Access { get; }

    /// <summary>A change without this right is refused with an error in the log.</summary>
    public bool CanWrite =>
        Component is not { IsSpawned: true } || (Access == WriteAccess.Owner ? Component.IsOwner : Component.IsServer);

    internal NetworkComponent? Component { get; private set; }

    internal int Index { get; private set; }

    private protected string Name => _name;

    internal bool IsQueued { get; set; }

    /// <summary>
    /// False also during the spawn on the server: the spawn message will carry the value as it is then.
    /// </summary>
    private protected bool IsReplicating => Component is { IsSpawned: true, NetworkObject.IsAnnounced: true };

    internal void Bind(NetworkComponent component, int index, string name) =>
        (Component, Index, _name) = (component, index, name);

    internal abstract void WriteAll(MessageWriter writer);

    /// <summary>Takes the state that came with the spawn, and raises nothing.</summary>
    internal abstract void ReadAll(MessageReader reader);

    internal abstract void WriteChange(MessageWriter writer);

    internal abstract void ReadChange(MessageReader reader);

    private protected bool CheckWrite()
    {
        if (!CanWrite)
        {
            Log.Error($"Client {Component!.LocalClientId} may not write {_name} of {Component}.");
        }

        return CanWrite;
    }

    private protected void QueueChange()
    {
        if (IsReplicating && !IsQueued)
        {
            IsQueued = true;
            Component!.NetworkObject.Session!.Objects.Queue(this);
        }
    }
}
