/*
 * Finds documents by GUID among the peers and answers the peers that ask for them. A client
 * announces the GUIDs it has when it spawns, and the server keeps them in _clientKnownAssets to
 * choose whom to ask. FetchAssetAsync enters a request in _requestedAssetTasks and sends the call;
 * ServeAssetAsync on the other side replies with the document or a not-found message, and
 * ReceiveAsset or ReceiveAssetNotFound settles the request. When a client leaves, ForgetAssetsOf
 * passes its open requests on to another client or cancels them.
 */
using Engine;
using Engine.Networking;
using MongoDB.Bson;
using Runtime.AssetManagement.Bson;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.AssetManagement;

public sealed partial class NetworkAssetSource
{
    private readonly PeerRequests<Guid, ISerializedAsset> _requestedAssetTasks = new();

    // On the server: what each client had stored when it joined, in the order of joining.
    private readonly OrderedDictionary<ulong, HashSet<Guid>> _clientKnownAssets = [];

    public int PendingRequestCount => _requestedAssetTasks.Count;

    public Task<Guid[]> GetAllSerializedAssetGuidsAsync() =>
        Task.FromResult(_clientKnownAssets.Values.SelectMany(known => known).Distinct().ToArray());

    /// <summary>
    /// False on a client, where _clientKnownAssets stays empty, even if a fetch would find the
    /// document at the server.
    /// </summary>
    public Task<bool> HasSerializedAssetWithGuidAsync(Guid guid) => Task.FromResult(FindClientWith(guid) is not null);

    /// <summary>Cancelled when the session ends or the last client that has the document leaves.</summary>
    public Task<ISerializedAsset?> GetSerializedAssetByGuidAsync(Guid guid) => FetchAssetAsync(guid, requester: null);

    public async Task<byte[]?> GetSerializedAssetBytesByGuidAsync(Guid guid) =>
        await GetSerializedAssetByGuidAsync(guid) is { } asset ? SerializedAssetBson.ToBytes(asset) : null;

    /// <summary>
    /// Peers announce bare GUIDs without types, so there is nothing to select by.
    /// </summary>
    public Task<Guid[]> GetSerializedAssetGuidsByTypeAsync<T>()
        where T : class, ISerializedAsset => Task.FromResult<Guid[]>([]);

    public Task<DateTime> GetSerializedAssetLastModificationTimeUtcByGuidAsync(Guid guid) =>
        Task.FromResult(DateTime.MinValue);

    private async Task AnnounceKnownAssetsAsync()
    {
        var guids = await _manager.GetAllSerializedAssetGuidsAsync();
        Send(
            ReceiveClientKnownAssetGuidsMessageName,
            Server,
            payload => payload.WriteArray(guids, static (writer, guid) => writer.WriteGuid(guid)));
    }

    private void ReceiveKnownAssets(ulong sender, MessageReader reader)
    {
        if (IsServer)
        {
            // A further announcement replaces the sender's earlier list and is not merged with it.
            _clientKnownAssets[sender] = [.. reader.ReadArray(static item => item.ReadGuid())];
        }
    }

    /// <summary>
    /// The first match in the order of joining wins. The cast to a nullable id makes a miss null,
    /// where a plain ulong would give 0 and look like a client.
    /// </summary>
    private ulong? FindClientWith(Guid guid, ulong? except = null) =>
        _clientKnownAssets
            .Where(client => client.Key != except && client.Value.Contains(guid))
            .Select(client => (ulong?)client.Key)
            .FirstOrDefault();

    private async Task<ISerializedAsset?> FetchAssetAsync(Guid guid, ulong? requester)
    {
        if (_requestedAssetTasks.Find(guid) is { } pending)
        {
            return await pending;
        }

        // The server leaves out the requester, who is asking because it lacks the document. If
        // only client 3 announced the GUID and client 3 asks, the source is null and so is the
        // answer.
        var source = IsServer ? FindClientWith(guid, except: requester) : Server;
        return IsSpawned && source is { } peer ? await AskForAsset(peer, guid) : null;
    }

    private Task<ISerializedAsset?> AskForAsset(ulong peer, Guid guid)
    {
        // The request is entered before the call goes out, so that an answer finds it.
        var answer = _requestedAssetTasks.PutTo(peer, guid);
        SendRequestAssetFromClientRpc(peer, guid);
        return answer;
    }

    [RemoteCall(2578907168, To = Recipients.Named, From = Senders.Everyone)]
    private void RequestAssetFromClientRpc(Guid guid, CallContext call)
    {
        if (CanAnswer(call.Sender))
        {
            ServeAssetAsync(guid, call.Sender).PrintExceptionsOnFaulted();
        }
    }

    private async Task ServeAssetAsync(Guid guid, ulong requester)
    {
        // One of the two messages goes out even when the lookup fails, because the requester waits
        // for either.
        if (await OrNullAsync(FindAsync()) is { } bytes)
        {
            Send(ReceiveAssetWithGuidMessageName, requester, payload => payload.WriteByteArray(bytes));
        }
        else
        {
            Send(ReceiveAssetNotFoundMessageName, requester, payload => payload.WriteGuid(guid));
        }

        async Task<byte[]?> FindAsync()
        {
            // The first lookup leaves out the peers, which keeps a client from asking back. Only
            // the server goes on to fetch from another client.
            var asset = await _manager.GetSerializedAssetWithoutPeersAsync(guid)
                ?? (IsServer ? await FetchAssetAsync(guid, requester) : null);
            return asset is null ? null : SerializedAssetBson.ToBytes(asset);
        }
    }

    private void ReceiveAsset(ulong sender, MessageReader reader)
    {
        BsonDocument document;
        Guid guid;
        try
        {
            document = SerializedAssetBson.DocumentFromBytes(reader.ReadByteArray());
            guid = SerializedAssetBson.GuidOf(document);
        }
        catch (Exception exception)
        {
            // Only the document says which request it answers, so none that went to this peer can be waited for.
            _requestedAssetTasks.GiveUpOn(sender);
            throw new MalformedMessageException($"its asset document cannot be read ({exception.Message})");
        }

        // A blob can be checked against its hash, but a document counts only if it comes from the
        // peer that was asked. Accepting it now also keeps ForgetAssetsOf from asking another
        // client while it is being stored.
        if (!_requestedAssetTasks.TryAccept(sender, guid))
        {
            throw new MalformedMessageException($"it was not asked for asset {guid}");
        }

        AcceptAsync().PrintExceptionsOnFaulted();

        // A document that cannot be decoded or stored completes the request with null, so those
        // who wait are released.
        async Task AcceptAsync() =>
            _requestedAssetTasks.Complete(guid, await OrNullAsync(StoreAsync(document, sender)));
    }

    private async Task<ISerializedAsset?> StoreAsync(BsonDocument document, ulong sender)
    {
        // What cannot be decoded is not stored, where it would fail every later lookup.
        var asset = SerializedAssetBson.FromDocument(document);
        foreach (var hash in BsonReferenceScanner.ExternalBlobHashesIn(document))
        {
            // Noted before the store is awaited, so that a blob wanted in the meantime is already
            // sought from the sender.
            _blobHolders[BlobHash.ToHex(hash)] = sender;
        }

        await _manager.StoreArrivedAssetAsync(document);
        return asset;
    }

    private void ReceiveAssetNotFound(ulong sender, MessageReader reader)
    {
        var guid = reader.ReadGuid();
        // A late or unasked not-found message is ignored, so it cannot end a request that has
        // passed to another peer.
        if (_requestedAssetTasks.TryAccept(sender, guid))
        {
            _requestedAssetTasks.Complete(guid, null);
        }
    }

    private void ForgetAssetsOf(ulong client)
    {
        // Must come before the loop, or FindClientWith could choose the client that has just left.
        _clientKnownAssets.Remove(client);
        foreach (var guid in _requestedAssetTasks.OwedBy(client))
        {
            if (FindClientWith(guid) is { } other)
            {
                // PutTo keeps the existing wait and changes only the peer, so the task returned
                // here is the one the callers already hold.
                AskForAsset(other, guid);
            }
            else
            {
                Log.Warning($"Client {client} left before it had sent asset {guid}.");
                _requestedAssetTasks.Cancel(guid);
            }
        }
    }
}
