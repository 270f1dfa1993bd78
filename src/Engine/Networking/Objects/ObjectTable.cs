/*
 * Tracks spawned objects by id and turns spawns, despawns, parents, owners and state changes into
 * messages. Spawn and Queue put work on two lists, and SendChanges empties them, announcements
 * first. Despawn, ReceiveOwnership and SendEverything call it before they go on, because what is
 * pending has to leave under the conditions it was made in. Each Receive method reads fields in
 * the order in which its sending counterpart writes them, so the two have to change together.
 * Despawn is entered from the object's own destruction as well as from DestroyAll.
 */
namespace Engine.Networking;

/// <summary>A session's spawned objects, and the messages that keep them the same on every peer.</summary>
internal sealed class ObjectTable(Session session)
{
    private readonly List<NetworkObject> _unannounced = [];
    private readonly Queue<ReplicatedState> _changed = [];
    /// <summary>
    /// Incremented before use, so ids start at 1 and 0 is left to mean no parent in a Placement.
    /// </summary>
    private ulong _lastId;

    public Dictionary<ulong, NetworkObject> All { get; } = [];

    public static void WriteComponent(MessageWriter writer, NetworkComponent component)
    {
        writer.WritePacked(component.NetworkObjectId);
        writer.WritePacked((ulong)component.Index);
    }

    /// <summary>Returns null when the object is not here (any more).</summary>
    public NetworkComponent? ReadComponent(MessageReader reader)
    {
        // Ids are handed out in ascending order, so the server can tell a late message from an
        // impossible one. With _lastId at 5, id 3 of a destroyed object gives null, while id 6
        // throws. When null is returned the index is still unread, so the caller has to abandon
        // the message.
        var id = reader.ReadPacked();
        if (session.IsServer && id > _lastId)
        {
            throw new MalformedMessageException($"there has never been an object {id}");
        }

        return Find(id) is { } networkObject ? ReadElement(reader, networkObject.Components) : null;
    }

    public NetworkObject? Find(ulong id) => All.GetValueOrDefault(id);

    public void Spawn(NetworkObject networkObject, ulong owner, bool isPlayerObject)
    {
        if (networkObject.IsSpawned || !networkObject.IsAwake || networkObject.SceneObject.IsBeingDestroyed)
        {
            throw new InvalidOperationException($"'{networkObject.Name}' is spawned already, inactive or destroyed.");
        }

        // Clients receive a hash of the template and build the object from their own copy, so an
        // unregistered one could not be made there.
        if (networkObject.SceneObject.Template is not { } template
            || !session.Manager.TryGetTemplate(NetworkManager.HashOf(template), out _))
        {
            throw new InvalidOperationException($"'{networkObject.Name}' is not the root of a registered template.");
        }

        if (!IsPresent(owner))
        {
            throw new InvalidOperationException($"Client {owner} is not in the session.");
        }

        // The announcement waits for the spawn callbacks, so that it carries what they set up, unless one of them
        // sends something first.
        networkObject.Prepare();
        // Entered in both collections before the spawn callbacks run, so that a callback can find
        // the object by id and a flush from within one announces it.
        All.Add(++_lastId, networkObject);
        _unannounced.Add(networkObject);
        networkObject.Enter(session, _lastId, owner, tenure: 0, isPlayerObject);
        SendChanges();
    }

    public void ReceiveSpawn(MessageReader reader)
    {
        var (id, hash, owner) = (reader.ReadPacked(), reader.ReadUInt32(), reader.ReadPacked());
        var (tenure, isPlayerObject, placement) = (reader.ReadByte(), reader.ReadBool(), reader.Read<Placement>());
        if (All.ContainsKey(id) || !session.Manager.TryGetTemplate(hash, out var template))
        {
            throw new MalformedMessageException($"object {id} exists already, or its template {hash:X8} is unknown");
        }

        // A parent id of 0, or of an object that is not here, finds nothing, and the object
        // becomes a root.
        var root = template.Instantiate(root => placement.ApplyTo(root.Transform), Find(placement.ParentId)?.Transform);
        try
        {
            var networkObject = root.Get<NetworkObject>();
            // Prepare numbers the components and runs OnBeforeNetworkSpawn; the server's values
            // are read after it and so win. The values carry no component index, so both peers
            // must collect the same components in the same order.
            networkObject.Prepare();
            foreach (var component in networkObject.Components)
            {
                component.ReadSpawnState(reader);
            }

            // Checked before the object is added, so a message of the wrong length leaves no entry
            // behind. Session is still null then, and the destruction below sends and notifies
            // nothing.
            reader.ExpectEnd();
            All.Add(id, networkObject);
            networkObject.IsAnnounced = true;
            networkObject.Enter(session, id, owner, tenure, isPlayerObject);
        }
        catch
        {
            root.DestroyImmediately();
            throw;
        }
    }

    public void Despawn(NetworkObject networkObject)
    {
        if (networkObject.IsDespawning)
        {
            return;
        }

        // Set before the callbacks, because OnDisable, OnDestroy and DestroyAll can each lead here
        // for the same object, even from within a callback.
        networkObject.IsDespawning = true;
        networkObject.Notify(static component => component.OnNetworkDespawn());
        // Sends what the callbacks wrote while the object still has its id and session. An object
        // not yet announced is announced here, so its spawn precedes its despawn.
        SendChanges();
        if (session.IsServer)
        {
            using var message = Begin(MessageKind.Despawn, networkObject);
            session.Broadcast(message.Bytes);
        }

        All.Remove(networkObject.Id);
        networkObject.Leave();
    }

    /// <summary>
    /// The newest go first, so that objects end while the managers that came before them are still there.
    /// </summary>
    public void DestroyAll()
    {
        // Destroying one object may remove others or spawn new ones through callbacks, hence the
        // copy within and the repetition around it.
        while (All.Count > 0)
        {
            foreach (var networkObject in All.Values.OrderByDescending(spawned => spawned.Id).ToArray())
            {
                networkObject.SceneObject.DestroyImmediately();
                Despawn(networkObject);
                // Despawn returns early for an object that is already despawning; without this
                // removal its entry could keep the loop running forever.
                All.Remove(networkObject.Id);
            }
        }
    }

    public void ChangeOwnership(NetworkObject networkObject, ulong owner)
    {
        if (owner == networkObject.OwnerClientId || !IsPresent(owner))
        {
            return;
        }

        using (var message = Begin(MessageKind.Ownership, networkObject))
        {
            message.Writer.WritePacked(owner);
            session.Broadcast(message.Bytes);
        }

        // Raises the tenure, as ReceiveOwnership does on the clients, so both sides count alike.
        // The corrections below are composed after this and carry the new tenure.
        networkObject.SetOwner(owner);

        // What the last owner wrote while the news was on its way will be dropped here, so it is set right there.
        if (session.Links.TryGetValue(networkObject.PreviousOwnerId, out var link))
        {
            foreach (var state in networkObject.Components.SelectMany(component => component.States))
            {
                if (state.Access == WriteAccess.Owner)
                {
                    using var correction = ComposeChange(state);
                    link.Send(correction.Bytes);
                }
            }
        }

        networkObject.NotifyOfNewOwner();
    }

    public void ReceiveOwnership(MessageReader reader)
    {
        var (networkObject, owner) = (Find(reader.ReadPacked()), reader.ReadPacked());
        // Pending writes must leave with the old tenure. If the server has moved from tenure 0 to
        // 1, a write marked 0 is quietly dropped; marked 1, it would pass as current and be
        // refused as a write by someone who is not the owner.
        SendChanges();
        networkObject?.SetOwner(owner);
        networkObject?.NotifyOfNewOwner();
    }

    public void ReleaseAllOwnedBy(ulong clientId)
    {
        var owned = All.Values.Where(spawned => spawned.OwnerClientId == clientId);
        foreach (var networkObject in owned.OrderByDescending(spawned => spawned.Id).ToArray())
        {
            // An earlier round may have destroyed this object along with its parent, or a callback
            // may have handed it over.
            if (!networkObject.IsSpawned || networkObject.OwnerClientId != clientId)
            {
                continue;
            }

            if (networkObject.OutlivesOwner)
            {
                ChangeOwnership(networkObject, NetworkManager.ServerClientId);
            }
            else
            {
                networkObject.SceneObject.DestroyImmediately();
            }
        }
    }

    public void SendParent(NetworkObject networkObject)
    {
        using var message = Begin(MessageKind.Parent, networkObject);
        message.Writer.Write(Placement.Of(networkObject));
        session.Broadcast(message.Bytes);
    }

    public void ReceiveParent(MessageReader reader)
    {
        var (networkObject, placement) = (Find(reader.ReadPacked()), reader.Read<Placement>());
        if (networkObject is not null)
        {
            // The local values come first, so that whatever reacts to the new parent finds the object in its place.
            placement.ApplyTo(networkObject.Transform);
            networkObject.Transform.SetParent(Find(placement.ParentId)?.Transform, keepWorldPose: false);
        }
    }

    /// <summary>
    /// Brings a newcomer up to date: objects in the order of their spawn, but parents before children.
    /// </summary>
    public void SendEverything(Link link)
    {
        // An announcement still pending would otherwise follow the snapshot as a second spawn of
        // the same id, which ReceiveSpawn refuses.
        SendChanges();
        var sent = new HashSet<NetworkObject>();
        foreach (var networkObject in All.Values.OrderBy(spawned => spawned.Id))
        {
            Send(networkObject);
        }

        void Send(NetworkObject? networkObject)
        {
            if (networkObject is not null && sent.Add(networkObject))
            {
                // If object 3 was moved under object 7, the loop reaches 3 first, sends 7 and then
                // 3, and skips 7 when its turn comes.
                Send(Placement.SpawnedParentOf(networkObject));
                using var message = ComposeSpawn(networkObject);
                link.Send(message.Bytes);
            }
        }
    }

    public void Queue(ReplicatedState state) => _changed.Enqueue(state);

    /// <summary>
    /// Announcements go before changes, since a client ignores a change to an object it does not
    /// have.
    /// </summary>
    public void SendChanges()
    {
        while (_unannounced is [var networkObject, ..])
        {
            _unannounced.RemoveAt(0);
            networkObject.IsAnnounced = true;
            using var message = ComposeSpawn(networkObject);
            SendToAll(message.Bytes, except: null);
        }

        while (_changed.TryDequeue(out var state))
        {
            // Cleared before the value is written out, so that a later change can queue the state
            // again.
            state.IsQueued = false;
            using var message = ComposeChange(state);
            // The owner is left out of its own state, because its copy is where the value comes
            // from.
            SendToAll(message.Bytes, except: state.Access == WriteAccess.Owner ? state.Component!.OwnerClientId : null);
        }
    }

    public void ReceiveChange(ulong sender, MessageReader reader)
    {
        if (ReadComponent(reader) is not { } component)
        {
            return;
        }

        var (state, tenure) = (ReadElement(reader, component.States), reader.ReadByte());
        if (session.IsServer)
        {
            // Tested before the sender, so that a former owner's late write is dropped without
            // being treated as malformed. The tenure is a byte that wraps from 255 to 0, so it is
            // compared for equality, not order.
            if (state.Access == WriteAccess.Owner && tenure != component.NetworkObject.Tenure)
            {
                return;
            }

            if (state.Access != WriteAccess.Owner || sender != component.OwnerClientId)
            {
                throw new MalformedMessageException($"it may not write to {component}");
            }
        }

        state.ReadChange(reader);
    }

    /// <summary>
    /// Compares the index as an unsigned 64-bit number before the cast, so a huge one cannot wrap
    /// into range. With three elements, 0 to 2 pass and 3 throws.
    /// </summary>
    private static T ReadElement<T>(MessageReader reader, IReadOnlyList<T> elements) =>
        reader.ReadPacked() is var index && index < (ulong)elements.Count
            ? elements[(int)index]
            : throw new MalformedMessageException("it names a part that the object does not have");

    /// <summary>
    /// The caller owns the returned message and has to dispose of it.
    /// </summary>
    private static OutgoingMessage Begin(MessageKind kind, NetworkObject networkObject)
    {
        var message = new OutgoingMessage(kind);
        message.Writer.WritePacked(networkObject.Id);
        return message;
    }

    private static OutgoingMessage ComposeSpawn(NetworkObject networkObject)
    {
        var message = Begin(MessageKind.Spawn, networkObject);
        message.Writer.WriteUInt32(NetworkManager.HashOf(networkObject.SceneObject.Template!));
        message.Writer.WritePacked(networkObject.OwnerClientId);
        message.Writer.WriteByte(networkObject.Tenure);
        message.Writer.WriteBool(networkObject.IsPlayerObject);
        message.Writer.Write(Placement.Of(networkObject));
        foreach (var component in networkObject.Components)
        {
            component.WriteSpawnState(message.Writer);
        }

        return message;
    }

    private static OutgoingMessage ComposeChange(ReplicatedState state)
    {
        var message = new OutgoingMessage(MessageKind.Change);
        WriteComponent(message.Writer, state.Component!);
        message.Writer.WritePacked((ulong)state.Index);
        // The tenure is taken when the message is composed, not when the value was written, which
        // is why the order of flush and SetOwner matters.
        message.Writer.WriteByte(state.Component!.NetworkObject.Tenure);
        state.WriteChange(message.Writer);
        return message;
    }

    private bool IsPresent(ulong clientId) =>
        clientId == NetworkManager.ServerClientId || session.ClientIds.Contains(clientId);

    private void SendToAll(ReadOnlySpan<byte> message, ulong? except)
    {
        foreach (var (clientId, link) in session.Links)
        {
            // With a null exception this holds for every client.
            if (clientId != except)
            {
                link.Send(message);
            }
        }
    }
}
