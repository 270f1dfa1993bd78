namespace Engine.Networking;

/// <summary>
/// Marks the root of a template that a server can spawn on every peer. Destroying it on the server destroys it
/// everywhere; so does the end of the session.
/// </summary>
public sealed class NetworkObject : Component
{
    /// <summary>The same on every peer, and not used again within the session.</summary>
    public ulong Id { get; private set; }

    public ulong OwnerClientId { get; private set; }

    public bool IsSpawned => Session is not null;

    public bool IsOwner => Session?.LocalClientId == OwnerClientId;

    public bool IsPlayerObject { get; private set; }

    /// <summary>When its owner leaves, the object falls to the server instead of being destroyed.</summary>
    public bool OutlivesOwner { get; init; }

    // The despawn callbacks come first when the object is destroyed, whatever the order of its components.
    public override int ExecutionOrder => int.MinValue;

    internal Session? Session { get; private set; }

    internal NetworkComponent[] Components { get; private set; } = [];

    /// <summary>The clients have been sent the object, so that changes have to be sent as well.</summary>
    internal bool IsAnnounced { get; set; }

    internal bool IsDespawning { get; set; }

    /// <summary>
    /// Counts changes of owner, to tell a write that crossed one from a write that was never allowed.
    /// </summary>
    internal byte Tenure { get; private set; }

    internal ulong PreviousOwnerId { get; private set; }

    internal Transform? SynchronizedParent { get; set; }

    /// <summary>On the server: makes the object, as it now stands, appear on every client.</summary>
    public void Spawn(ulong owner = NetworkManager.ServerClientId) =>
        OnServer(NetworkManager.Instance?.Session).Spawn(this, owner, isPlayerObject: false);

    /// <summary>On the server: destroys the object on every peer, here at once.</summary>
    public void Despawn()
    {
        OnServer(Session);
        SceneObject.DestroyImmediately();
    }

    /// <summary>On the server: hands the object to the server or a client, unless that client has left.</summary>
    public void ChangeOwnership(ulong owner) => OnServer(Session).ChangeOwnership(this, owner);

    internal void Prepare()
    {
        var found = new List<NetworkComponent>();
        Collect(SceneObject);
        Components = [.. found];
        for (var i = 0; i < Components.Length; i++)
        {
            Components[i].Attach(this, i);
        }

        Notify(static component => component.OnBeforeNetworkSpawn());

        void Collect(SceneObject member)
        {
            found.AddRange(member.Components.OfType<NetworkComponent>());
            foreach (var child in member.Transform.Children)
            {
                if (child.SceneObject.Find<NetworkObject>() is null)
                {
                    Collect(child.SceneObject);
                }
            }
        }
    }

    internal void Enter(Session session, ulong id, ulong owner, byte tenure, bool isPlayerObject)
    {
        (Session, Id, OwnerClientId, Tenure, IsPlayerObject) = (session, id, owner, tenure, isPlayerObject);
        SynchronizedParent = Transform.Parent;
        Notify(static component => component.OnNetworkSpawn());
    }

    internal void Leave() => (Session, IsAnnounced) = (null, false);

    internal void SetOwner(ulong owner) =>
        (PreviousOwnerId, OwnerClientId, Tenure) = (OwnerClientId, owner, (byte)(Tenure + 1));

    internal void NotifyOfNewOwner()
    {
        var (previous, current, local) = (PreviousOwnerId, OwnerClientId, Session!.LocalClientId);
        if (previous == local)
        {
            Notify(static component => component.OnLostOwnership());
        }
        else if (current == local)
        {
            Notify(static component => component.OnGainedOwnership());
        }

        Notify(component => component.OnOwnershipChanged(previous, current));
    }

    internal void Notify(Action<NetworkComponent> callback)
    {
        foreach (var component in Components)
        {
            try
            {
                if (!component.IsDestroyed)
                {
                    callback(component);
                }
            }
            catch (Exception exception)
            {
                Log.Exception(exception, component);
            }
        }
    }

    // A new parent on the server reaches the clients; under one that is not spawned, the object is a root there.
    protected override void OnHierarchyChanged()
    {
        if (Session is { IsServer: true } && Transform.Parent != SynchronizedParent)
        {
            SynchronizedParent = Transform.Parent;
            Session.Objects.SendParent(this);
        }
    }

    protected override void OnDisable()
    {
        if (SceneObject.IsBeingDestroyed)
        {
            Session?.Objects.Despawn(this);
        }
    }

    protected override void OnDestroy() => Session?.Objects.Despawn(this);

    private ObjectTable OnServer(Session? session) => session is { IsServer: true }
        ? session.Objects
        : throw new InvalidOperationException($"Only a running server can spawn, despawn or hand over '{Name}'.");
}
