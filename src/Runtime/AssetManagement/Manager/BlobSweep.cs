using Engine;
using MongoDB.Bson;
using Runtime.AssetManagement.Bson;
using Runtime.Interfaces;

namespace Runtime.AssetManagement;

/// <summary>
/// One pass that deletes the blobs to which no document refers. The store stays in use meanwhile, so whoever writes
/// to it tells the sweep first.
/// </summary>
/// <param name="isLoading">
/// While it holds, the sweep reads no further document. Reading them all takes the store's one connection, and the
/// memory of every document, at the very time that the start's scene needs them.
/// </param>
internal sealed class BlobSweep(IBlobCollection blobs, Func<bool> isLoading, params IAssetSource[] sources)
{
    private const int ItemsPerFrame = 100;

    private readonly DateTime _start = DateTime.UtcNow;
    private readonly HashSet<string> _referenced = [];

    public void Spare(byte[] hash) => _referenced.Add(BlobHash.ToHex(hash));

    public void Spare(BsonDocument document) =>
        _referenced.UnionWith(BsonReferenceScanner.ExternalBlobHashesIn(document).Select(BlobHash.ToHex));

    /// <summary>A document that cannot be read fails the sweep before anything is deleted.</summary>
    public async Task ClearUnreferencedBlobsAsync(CancellationToken cancellation)
    {
        await CollectReferencedBlobHashesAsync(cancellation);
        var (examined, deleted) = (0, 0);
        foreach (var hash in await blobs.GetAllBlobHashesAsync(cancellation))
        {
            if (++examined % ItemsPerFrame == 0)
            {
                await Wait.NextFrame(cancellation);
            }

            if (!_referenced.Contains(BlobHash.ToHex(hash))
                && await blobs.GetBlobCreationTimeUtcAsync(hash, cancellation) < _start
                && await blobs.DeleteBlobAsync(hash, cancellation))
            {
                deleted++;
            }
        }

        AssetManagementDebug.Log($"Cleared {deleted} of {examined} unreferenced blobs!");
    }

    private async Task CollectReferencedBlobHashesAsync(CancellationToken cancellation)
    {
        var read = 0;
        foreach (var source in sources)
        {
            foreach (var guid in await source.GetAllSerializedAssetGuidsAsync())
            {
                if (++read % ItemsPerFrame == 0)
                {
                    await Wait.NextFrame(cancellation);
                }

                await Wait.Until(() => !isLoading(), cancellation);
                if (await source.GetSerializedAssetBytesByGuidAsync(guid) is { } bytes)
                {
                    Spare(SerializedAssetBson.DocumentFromBytes(bytes));
                }
            }
        }
    }
}
