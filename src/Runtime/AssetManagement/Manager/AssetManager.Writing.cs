using Engine;
using MongoDB.Bson;
using Runtime.AssetManagement.Bson;
using Runtime.Data.Documents;
using Runtime.Interfaces;

namespace Runtime.AssetManagement;

public sealed partial class AssetManager
{
    private readonly AssetMemo _assetsToGuid = new();

    // Set for the calls that an import makes, and for nothing else that runs meanwhile.
    private readonly AsyncLocal<bool> _isImporting = new();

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

    /// <summary>
    /// Runs an import. The documents that it stores new are deleted again unless it has finished with
    /// <see cref="FinishImportAsync"/>; if the process dies first, the store deletes them when it next opens.
    /// </summary>
    public async Task<Guid> RunImportAsync(Func<Task<Guid>> import)
    {
        _isImporting.Value = true;
        try
        {
            return await import();
        }
        finally
        {
            // A finished import has left nothing to discard.
            foreach (var guid in await _localAssetCollection.DiscardImportAsync())
            {
                _assetsToGuid.Forget(guid);
                _resolvedAssets.Invalidate(guid);
            }
        }
    }

    /// <summary>Saves the import's group and its record in one step: a crash leaves both or neither.</summary>
    /// <param name="sourceHash">The SHA-256 of the imported file, in lower-case hexadecimal.</param>
    public Task FinishImportAsync(AssetGroup group, Guid sceneGuid, string sourceHash) =>
        _localAssetCollection.FinishImportAsync(group, sceneGuid, sourceHash);

    public Task<Guid?> FindImportedSceneAsync(string sourceHash) =>
        _localAssetCollection.FindImportedSceneAsync(sourceHash);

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
        var isStored = _isImporting.Value
            ? await _localAssetCollection.UpdateImportedAssetAsync(document)
            : await _localAssetCollection.UpdateAssetAsync(document);
        if (isStored)
        {
            AssetStored?.Invoke(SerializedAssetBson.GuidOf(document));
        }

        return isStored;
    }
}
