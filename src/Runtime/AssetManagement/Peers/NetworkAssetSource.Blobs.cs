/*
 * Fetches blobs by hash from one peer and answers the peers that ask for them. FetchBlobAsync
 * picks the peer, enters the request in _requestedBlobTasks and sends the call. ServeBlobAsync on
 * the other side replies with a named message, which ReceiveBlob reads and AcceptBlobAsync
 * verifies, stores and uses to settle the request. _blobHolders is filled as documents arrive and
 * tells whom to ask, with the server as the default.
 */
using Engine;
using Engine.Networking;
using Runtime.Utils;

namespace Runtime.AssetManagement;

public sealed partial class NetworkAssetSource
{
    private const int LargestInlineBlob = 1 << 20;

    private readonly PeerRequests<string, byte[]> _requestedBlobTasks = new();

    // Whoever sent a document is taken to have its blobs.
    private readonly Dictionary<string, ulong> _blobHolders = [];

    /// <summary>Always false: there is no asking a peer short of fetching the blob.</summary>
    public Task<bool> HasBlobAsync(byte[] hash, CancellationToken cancellation = default) => Task.FromResult(false);

    public Task<byte[]?> ReadBlobAsync(byte[] hash, CancellationToken cancellation = default) =>
        FetchBlobAsync(hash, requester: null);

    private async Task<byte[]?> FetchBlobAsync(byte[] hash, ulong? requester)
    {
        var name = BlobHash.ToHex(hash);
        // Callers who want the same blob share one request and its answer.
        if (_requestedBlobTasks.Find(name) is { } pending)
        {
            return await pending;
        }

        var holder = _blobHolders.GetValueOrDefault(name, Server);
        // Nobody is asked outside a session, and neither this peer itself nor the one on whose
        // behalf the blob is sought. A null here means a miss.
        if (!IsSpawned || holder == LocalClientId || holder == requester)
        {
            return null;
        }

        var answer = _requestedBlobTasks.PutTo(holder, name);
        SendRequestBlobFromClientRpc(holder, hash);
        return await answer;
    }

    [RemoteCall(435711532, To = Recipients.Named, From = Senders.Everyone)]
    private void RequestBlobFromClientRpc(byte[] hash, CallContext call)
    {
        if (CanAnswer(call.Sender))
        {
            ServeBlobAsync(hash, call.Sender).PrintExceptionsOnFaulted();
        }
    }

    private async Task ServeBlobAsync(byte[] hash, ulong requester)
    {
        // The server may ask on to a client, while a client looks only in its own store. A failed
        // lookup becomes null, so the requester still hears of it.
        var data = await OrNullAsync(IsServer ? FindAnywhereAsync() : _manager.ReadStoredBlobAsync(hash));

        // Copying a large blob takes longer than a voice can bridge.
        var answer = data?.Length > LargestInlineBlob ? await Task.Run(WriteAnswer) : WriteAnswer();
        if (IsSpawned)
        {
            Network.Messages.Send(ReceiveBlobWithHashMessageName, requester, answer);
        }

        MessageWriter WriteAnswer()
        {
            // ReceiveBlob reads in this same order, first the hash, then the optional bytes.
            var payload = new MessageWriter();
            payload.WriteByteArray(hash);
            payload.WriteOptional(data, static (writer, bytes) => writer.WriteByteArray(bytes));
            return payload;
        }

        // A client often hears of an object before the server has all of it.
        async Task<byte[]?> FindAnywhereAsync() =>
            await _manager.ReadBlobWithoutPeersAsync(hash) ?? await FetchBlobAsync(hash, requester);
    }

    private void ReceiveBlob(ulong sender, MessageReader reader)
    {
        try
        {
            var hash = reader.ReadByteArray();
            var data = reader.ReadOptional(static bytes => bytes.ReadByteArrayAsync());
            AcceptBlobAsync(sender, hash, data).PrintExceptionsOnFaulted();
        }
        catch (MalformedMessageException)
        {
            // The hash may be unreadable too, so whatever this sender owes ends with null instead
            // of waiting on.
            _requestedBlobTasks.GiveUpOn(sender);
            throw;
        }
    }

    // The right bytes are welcome from anyone, but only the peer that was asked can say that there are none.
    private async Task AcceptBlobAsync(ulong sender, byte[] hash, Task<byte[]>? data)
    {
        var name = BlobHash.ToHex(hash);
        // This comes before the awaits, so the request is no longer the sender's if it leaves
        // while the bytes are verified.
        var wasAsked = _requestedBlobTasks.TryAccept(sender, name);
        var stored = data is null ? null : await OrNullAsync(VerifyAndStoreAsync(await data));
        // Wrong bytes from a peer that was not asked leave the request open; from the peer that
        // was asked, they complete it with null.
        if (wasAsked || stored is not null)
        {
            _requestedBlobTasks.Complete(name, stored);
        }

        async Task<byte[]?> VerifyAndStoreAsync(byte[] bytes)
        {
            if (!BlobHash.Equal(hash, await Task.Run(() => BlobHash.Compute(bytes))))
            {
                Log.Warning($"Client {sender} sent other bytes than those of blob {name}.");
                return null;
            }

            await _manager.CreateBlobAsync(hash, bytes);
            return bytes;
        }
    }

    private void ForgetBlobsOf(ulong client)
    {
        foreach (var (name, holder) in _blobHolders)
        {
            if (holder == client)
            {
                // Dictionary allows removal during enumeration, but adding here would make the
                // loop throw.
                _blobHolders.Remove(name);
            }
        }

        _requestedBlobTasks.GiveUpOn(client);
    }
}
