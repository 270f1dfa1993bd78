/*
 * Finds asset documents by guid and builds engine objects from them. A lookup tries the local
 * store without a lock, then takes the asset's lock and tries the store again, the built-in assets
 * and the portal, whose document is checked and copied into the store. Only after the lock is
 * released are the peers of a session asked. GetResolvedAssetAsync and GetResolvedPreviewAsync put
 * a cache in front of these lookups, and the methods that update or delete documents invalidate
 * its entries.
 */
using Engine;
using Engine.Graphics;
using MongoDB.Bson;
using Runtime.AssetManagement.Assets;
using Runtime.AssetManagement.Bson;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.AssetManagement;

public sealed partial class AssetManager
{
    private readonly ResolvedAssetCache _resolvedAssets = new();
    /// <summary>
    /// Guids of meshes asked for during an import; the first request after it drops them from the
    /// cache.
    /// </summary>
    private readonly List<Guid> _meshesOfImport = [];
    /// <summary>
    /// Part of WaitingAssets, which the blob sweep is given to consult. Requests to peers are
    /// counted by the network source instead.
    /// </summary>
    private int _gettingAssetCount;

    public Task<ISerializedAsset?> GetSerializedAssetByGuidAsync(Guid guid) =>
        GetSerializedAssetByGuidAsync(guid, localSourcesOnly: false);

    /// <summary>
    /// With localSourcesOnly the search ends after the local store and the built-in assets, so
    /// neither the portal nor the peers are asked.
    /// </summary>
    public async Task<ISerializedAsset?> GetSerializedAssetByGuidAsync(Guid guid, bool localSourcesOnly)
    {
        var found = await GetSerializedAssetWithoutPeersAsync(guid, localSourcesOnly);
        // The empty guid is turned away here as well, or it would wait for a session's source only
        // to ask for nothing.
        if (found is not null || localSourcesOnly || guid == Guid.Empty)
        {
            return found;
        }

        // The lock has been released by now: storing a peer's answer needs it.
        var peers = await GetSpawnedNetworkSourceAsync();
        return peers is null ? null : await peers.GetSerializedAssetByGuidAsync(guid);
    }

    public async Task<bool> HasSerializedAssetWithGuidAsync(Guid guid)
    {
        if (guid == Guid.Empty)
        {
            return false;
        }

        // Waiting for the lock lets a write in progress finish first:
        // GetOrCreateSerializedAssetGuidAsync hands out a guid before its document is stored.
        using var hold = await _assetIOLocks.AcquireAsync(guid);
        using var activity = Tracer.StartActivity();
        // Unlike a lookup, this does not wait for a session's source to spawn; it asks the peers
        // only if one is registered now. Nothing is stored, so the lock can stay held meanwhile.
        return await _localAssetCollection.HasSerializedAssetWithGuidAsync(guid)
            || await _builtInAssetSource.HasSerializedAssetWithGuidAsync(guid)
            || await _cdnAssetCollection.HasSerializedAssetWithGuidAsync(guid)
            || (_networkSource is { } peers && await peers.HasSerializedAssetWithGuidAsync(guid));
    }

    /// <summary>Stores nothing and does not ask the peers.</summary>
    public async Task<byte[]?> GetSerializedAssetBytesByGuidAsync(Guid guid) =>
        await _localAssetCollection.GetSerializedAssetBytesByGuidAsync(guid)
        ?? await _builtInAssetSource.GetSerializedAssetBytesByGuidAsync(guid)
        ?? await _cdnAssetCollection.GetSerializedAssetBytesByGuidAsync(guid);

    /// <summary>
    /// The later of the local and the portal's time; built-in assets and peers are not consulted.
    /// </summary>
    public async Task<DateTime> GetSerializedAssetLastModificationTimeUtcByGuidAsync(Guid guid)
    {
        using var activity = Tracer.StartActivity();
        return DateTimeUtils.GetLatest(
            await _localAssetCollection.GetSerializedAssetLastModificationTimeUtcByGuidAsync(guid),
            await _cdnAssetCollection.GetSerializedAssetLastModificationTimeUtcByGuidAsync(guid));
    }

    /// <summary>Lists the local store alone.</summary>
    public async Task<Guid[]> GetAllSerializedAssetGuidsAsync()
    {
        using var activity = Tracer.StartActivity();
        return await _localAssetCollection.GetAllSerializedAssetGuidsAsync();
    }

    /// <summary>
    /// Merges three sources without duplicates, so a guid listed here may have no document in the
    /// local store yet. Peers are not asked.
    /// </summary>
    public async Task<Guid[]> GetSerializedAssetGuidsByTypeAsync<T>()
        where T : class, ISerializedAsset
    {
        using var activity = Tracer.StartActivity();
        var stored = await _localAssetCollection.GetSerializedAssetGuidsByTypeAsync<T>();
        var builtIn = await _builtInAssetSource.GetSerializedAssetGuidsByTypeAsync<T>();
        var onPortal = await _cdnAssetCollection.GetSerializedAssetGuidsByTypeAsync<T>();
        return [.. stored.Union(builtIn).Union(onPortal)];
    }

    public Task<Guid[]> GetStoredAssetGuidsByTypeAsync<T>()
        where T : class, ISerializedAsset => _localAssetCollection.GetSerializedAssetGuidsByTypeAsync<T>();

    public void PrintPlaceableGuids() => PrintPlaceableGuidsAsync().PrintExceptionsOnFaulted();

    public Task<T?> GetResolvedAssetAsync<T>(Guid guid)
        where T : EngineObject
    {
        // A mesh that an import builds has no levels of detail, so it must not be the one that is shown afterwards.
        if (!ImportState.InProgress)
        {
            // Runs whatever asset this call is for, and before the cache is asked, so a mesh noted
            // during the import is built anew even if it is the one wanted now.
            _meshesOfImport.ForEach(_resolvedAssets.Invalidate);
            _meshesOfImport.Clear();
        }
        else if (typeof(T) == typeof(Mesh))
        {
            _meshesOfImport.Add(guid);
        }

        return _resolvedAssets.GetOrBuildAsync(guid, () => BuildResolvedAssetAsync<T>(guid));
    }

    public Task<Texture2D?> GetResolvedPreviewAsync(Guid guid) =>
        _resolvedAssets.GetOrBuildPreviewAsync(guid, () => BuildResolvedPreviewAsync(guid));

    /// <summary>
    /// The first look takes no lock, so a stored asset is returned without queueing behind a write
    /// or download of the same guid.
    /// </summary>
    internal async Task<ISerializedAsset?> GetSerializedAssetWithoutPeersAsync(Guid guid, bool localSourcesOnly = false)
    {
        if (guid == Guid.Empty)
        {
            return null;
        }

        _gettingAssetCount++;
        try
        {
            return await _localAssetCollection.GetSerializedAssetByGuidAsync(guid)
                ?? await GetSerializedAssetUnderLockAsync(guid, localSourcesOnly);
        }
        finally
        {
            // In a finally block, since a lookup that throws would otherwise leave WaitingAssets
            // above zero for good.
            _gettingAssetCount--;
        }
    }

    // Whoever held the lock may have stored or downloaded this very document, so the store is asked once more.
    private async Task<ISerializedAsset?> GetSerializedAssetUnderLockAsync(Guid guid, bool localSourcesOnly)
    {
        // Held through the portal download, so of two lookups for the same missing asset the
        // second waits and then finds the first one's copy in the store.
        using var hold = await _assetIOLocks.AcquireAsync(guid);
        // Named after the public method; by default the activity would carry this helper's name.
        using var activity = Tracer.StartActivity(nameof(GetSerializedAssetByGuidAsync));
        return await _localAssetCollection.GetSerializedAssetByGuidAsync(guid)
            ?? await _builtInAssetSource.GetSerializedAssetByGuidAsync(guid)
            ?? (localSourcesOnly ? null : await CopyFromPortalAsync(guid));
    }

    /// <summary>
    /// Call it only with the guid's lock held. It therefore writes to the store directly, as the
    /// manager's own UpdateAssetAsync would ask for that lock again. Only the document is fetched;
    /// DownloadAssetAsync is the path that also brings its blobs.
    /// </summary>
    private async Task<ISerializedAsset?> CopyFromPortalAsync(Guid guid)
    {
        if (await _cdnAssetCollection.GetSerializedAssetBytesByGuidAsync(guid) is not { } bytes)
        {
            return null;
        }

        if (DecodeDownloaded(guid, bytes) is not { } document)
        {
            return null;
        }

        // Comes before the write, so that blobs already here that the document names are spared
        // from the sweep by the time it is stored.
        _sweep?.Spare(document);
        await _localAssetCollection.UpdateAssetAsync(bytes);
        // Raised while the lock is still held, so a handler must not block on another locked
        // operation for this guid.
        AssetStored?.Invoke(guid);
        return await _localAssetCollection.GetSerializedAssetByGuidAsync(guid);
    }

    // A document is decoded whole before it is stored: one that cannot be would fail every later lookup from the
    // store, where the portal's corrected copy would never be asked for again. Stored as it came, another asset's
    // document would replace that asset.
    private static BsonDocument? DecodeDownloaded(Guid guid, byte[] bytes)
    {
        try
        {
            var document = SerializedAssetBson.DocumentFromBytes(bytes);
            // If A was asked for and the document carries B's guid, the answer is null and B's
            // stored document stays untouched.
            if (SerializedAssetBson.GuidOf(document) != guid)
            {
                Log.Error($"Asset {guid} could not be downloaded. The portal sent another asset's document instead.");
                return null;
            }

            // The result is thrown away; the call is made for the exception it raises when the
            // document cannot become an asset.
            _ = SerializedAssetBson.FromDocument(document);
            // The raw document is returned, because callers need it to find the blobs that it
            // names.
            return document;
        }
        catch (Exception exception) when (exception is FormatException or BsonException or InvalidCastException
            or KeyNotFoundException or ArgumentException or InvalidOperationException or EndOfStreamException)
        {
            Log.Error($"Asset {guid} could not be downloaded. Its document cannot be read: {exception.Message}");
            return null;
        }
    }

    private async Task PrintPlaceableGuidsAsync()
    {
        foreach (var guid in await GetSerializedAssetGuidsByTypeAsync<SerializedPlaceableObjectAsset>())
        {
            Log.Info(guid.ToString());
        }
    }

    private async Task<T?> BuildResolvedAssetAsync<T>(Guid guid)
        where T : EngineObject
    {
        // Fails in two cases that share one log message: no source has the document, or it exists
        // but builds something other than T.
        if (await GetSerializedAssetByGuidAsync(guid) is ISerializedAsset<T> document)
        {
            return await document.BuildAssetAsync();
        }

        Log.Error($"No {typeof(T).Name} asset with guid {guid} could be loaded.");
        return null;
    }

    /// <summary>
    /// Null without a log entry when the document is missing or has no preview, unlike
    /// BuildResolvedAssetAsync, which reports an error.
    /// </summary>
    private async Task<Texture2D?> BuildResolvedPreviewAsync(Guid guid) =>
        await GetSerializedAssetByGuidAsync(guid) is SerializedAsset { Preview: { } preview }
            ? await preview.BuildTextureAsync(this)
            : null;
}
