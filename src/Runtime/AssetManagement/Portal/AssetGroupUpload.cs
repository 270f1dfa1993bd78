/*
 * Uploads a group's documents to the portal, each after its blobs. UploadAssetAsync scans a
 * document for blob hashes, awaits those uploads one by one and posts the document last.
 * _sentBlobs keeps one task per blob for the life of the instance, which lets assets that share a
 * blob share its upload.
 */
using Engine;
using Runtime.AssetManagement.Bson;
using Runtime.Interfaces;

namespace Runtime.AssetManagement;

/// <summary>Sends the assets of one group. A blob goes once, and ahead of every document that refers to it.</summary>
internal sealed class AssetGroupUpload(
    PortalConnection connection,
    Guid groupGuid,
    IAssetSource documents,
    IBlobSource blobs,
    CancellationToken cancellation)
{
    private readonly Dictionary<string, Task<bool>> _sentBlobs = [];

    public async Task<bool> UploadAssetAsync(Guid assetGuid)
    {
        if (await documents.GetSerializedAssetBytesByGuidAsync(assetGuid) is not { } bytes)
        {
            Log.Error($"Asset {assetGuid} of group {groupGuid} could not be read and was not uploaded.");
            return false;
        }

        foreach (var hash in BsonReferenceScanner.ExternalBlobHashesIn(SerializedAssetBson.DocumentFromBytes(bytes)))
        {
            var hex = BlobHash.ToHex(hash);
            if (!_sentBlobs.TryGetValue(hex, out var sent))
            {
                // The task is kept, not its result, so an asset that comes while the blob is under
                // way waits for it. A failed upload stays too, and later assets with that blob
                // fail without another try.
                _sentBlobs[hex] = sent = UploadBlobAsync(hash, hex);
            }

            if (!await sent)
            {
                Log.Error($"Asset {assetGuid} of group {groupGuid} was not uploaded, because blob {hex} was not.");
                return false;
            }
        }

        var path = $"Asset/create?assetGroupGuid={groupGuid}";
        // The path is the same for the whole group, so the log text adds the asset.
        return await PostAsync(path, bytes, what: $"{path} for {assetGuid}");
    }

    private async Task<bool> UploadBlobAsync(byte[] hash, string hex)
    {
        if (await blobs.ReadBlobAsync(hash, cancellation) is not { } data)
        {
            Log.Error($"Blob {hex} could not be read.");
            return false;
        }

        var path = $"Asset/create-blob?assetGroupGuid={groupGuid}&hash={hex}";
        return await PostAsync(path, data, what: path);
    }

    private async Task<bool> PostAsync(string pathAndQuery, byte[] body, string what)
    {
        var response = await connection.PostAsync(pathAndQuery, body, PortalConnection.OctetStream, cancellation);
        if (!response.IsOk)
        {
            PortalConnection.LogFailure(what, response);
        }

        return response.IsOk;
    }
}
