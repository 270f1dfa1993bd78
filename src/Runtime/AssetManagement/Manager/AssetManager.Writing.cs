using Engine;
using MongoDB.Bson;
using Runtime.AssetManagement.Bson;
using Runtime.Interfaces;

namespace Runtime.AssetManagement;

public sealed partial class AssetManager
{
    private readonly AssetMemo _assetsToGuid = new();

    public event Action<Guid>? AssetStored;

    public Task<bool> UpdateAssetAsync(ISerializedAsset serializedAsset) =>
        serializedAsset.Guid == Guid.Empty
            ? throw new ArgumentException("Asset carries no guid, so it cannot be stored.", nameof(serializedAsset))
            : UpdateAssetAsync(SerializedAssetBson.ToDocument(serializedAsset));

    /// <summary>Large inline data is moved out of the given document, into blobs.</summary>
    public async Task<bool> UpdateAssetAsync(BsonDocument document)
    {
        using var hold = await _assetIOLocks.AcquireAsync(SerializedAssetBson.GuidOf(document));
        using var activity = Tracer.StartActivity();
        return await UpdateAssetUnlockedAsync(document);
    }

    public async Task<bool> StoreArrivedAssetAsync(BsonDocument document)
    {
        using var hold = await _assetIOLocks.AcquireAsync(SerializedAssetBson.GuidOf(document));
        using var activity = Tracer.StartActivity();
        return await StoreAssetUnlockedAsync(document);
    }

    public async Task<Guid> GetOrCreateSerializedAssetGuidAsync<T, TSerializedAsset>(T asset)
        where T : EngineObject
        where TSerializedAsset : class, ISerializedAsset<T>, new()
    {
        using var activity = Tracer.StartActivity();
        if (_assetsToGuid.TryGet(asset, out var guid))
        {
            return guid;
        }

        // Others are told the GUID from here on; their lookups wait at the lock until the document is there.
        guid = Guid.NewGuid();
        _assetsToGuid.Add(asset, guid);
        using var hold = await _assetIOLocks.AcquireAsync(guid);
        try
        {
            var document = new TSerializedAsset { Guid = guid };
            await document.CopyDataFromAsync(asset);
            await UpdateAssetUnlockedAsync(SerializedAssetBson.ToDocument(document));
            return guid;
        }
        catch
        {
            _assetsToGuid.Forget(guid);
            throw;
        }
    }

    public async Task<bool> DeleteAssetByGuidAsync(Guid guid)
    {
        _assetsToGuid.Forget(guid);
        using var hold = await _assetIOLocks.AcquireAsync(guid);
        using var activity = Tracer.StartActivity();
        var wasStored = await _localAssetCollection.DeleteAssetByGuidAsync(guid);
        _resolvedAssets.Invalidate(guid);
        return wasStored;
    }

    /// <summary>Empties the local store of documents, blobs and groups.</summary>
    public async Task DeleteAllAssetsAsync()
    {
        using var activity = Tracer.StartActivity();
        try
        {
            await _localAssetCollection.DeleteAllAssetsAsync();
            await _localAssetCollection.DeleteAllGroupsAsync();
        }
        finally
        {
            // The documents go first, so they are most likely gone even after a failure.
            _assetsToGuid.Clear();
        }

        _resolvedAssets.Clear();
    }

    private async Task<bool> UpdateAssetUnlockedAsync(BsonDocument document)
    {
        var isStored = await StoreAssetUnlockedAsync(document);
        _resolvedAssets.Invalidate(SerializedAssetBson.GuidOf(document));
        return isStored;
    }

    private async Task<bool> StoreAssetUnlockedAsync(BsonDocument document)
    {
        _sweep?.Spare(document);
        await AssetBlobPolicy.EnsureWithinBudgetAsync(document, this);
        var isStored = await _localAssetCollection.UpdateAssetAsync(document);
        if (isStored)
        {
            AssetStored?.Invoke(SerializedAssetBson.GuidOf(document));
        }

        return isStored;
    }
}
