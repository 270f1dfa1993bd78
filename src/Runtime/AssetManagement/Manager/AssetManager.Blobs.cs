using Engine;

namespace Runtime.AssetManagement;

public sealed partial class AssetManager
{
    private static readonly string[] OldStoreFolderNames = ["Assets", "Groups"];

    // The blobs whose copy on this device the disk damaged in this run, and that have not come again since.
    private readonly HashSet<string> _lostBlobs = [];

    // There from waking until the start-up sweep has ended.
    private BlobSweep? _sweep;

    public event Action<byte[]>? BlobStored;

    /// <summary>True until the clean-up that follows the start has ended; the store can be used meanwhile.</summary>
    public bool IsCleaningUp => _sweep is not null;

    /// <summary>Asks the local store and the portal, but not the peers.</summary>
    public async Task<bool> HasBlobAsync(byte[] hash, CancellationToken cancellation = default) =>
        await _localAssetCollection.HasBlobAsync(hash, cancellation)
        || await _cdnAssetCollection.HasBlobAsync(hash, cancellation);

    public async Task<byte[]?> ReadBlobAsync(byte[] hash, CancellationToken cancellation = default)
    {
        using var activity = Tracer.StartActivity();
        if (await ReadBlobWithoutPeersAsync(hash, cancellation) is { } found)
        {
            return found;
        }

        var peers = await GetSpawnedNetworkSourceAsync();
        return peers is null ? null : await peers.ReadBlobAsync(hash, cancellation);
    }

    public Task<byte[]?> ReadStoredBlobAsync(byte[] hash, CancellationToken cancellation = default) =>
        _localAssetCollection.ReadBlobAsync(hash, cancellation);

    public async Task<bool> CreateBlobAsync(byte[] hash, byte[] data, CancellationToken cancellation = default)
    {
        // A blob that is there already keeps its old date, which would not save it.
        _sweep?.Spare(hash);
        var isPresent = await _localAssetCollection.CreateBlobAsync(hash, data, cancellation);
        if (isPresent)
        {
            lock (_lostBlobs)
            {
                _lostBlobs.Remove(BlobHash.ToHex(hash));
            }

            BlobStored?.Invoke(hash);
        }

        return isPresent;
    }

    /// <summary>
    /// Whether this device had the blob until the disk damaged it, in this run or an earlier one, and no copy has come
    /// since. What needs such a blob does without it, since no source will have it sooner.
    /// </summary>
    public bool IsBlobLostHere(byte[] hash)
    {
        lock (_lostBlobs)
        {
            if (_lostBlobs.Contains(BlobHash.ToHex(hash)))
            {
                return true;
            }
        }

        // The damaged copy that an earlier run set aside is still there on the disk when nothing has replaced it.
        return _localAssetCollection.IsBlobSetAside(hash);
    }

    public Task<bool> DeleteBlobAsync(byte[] hash, CancellationToken cancellation = default) =>
        _localAssetCollection.DeleteBlobAsync(hash, cancellation);

    public Task<byte[][]> GetAllBlobHashesAsync(CancellationToken cancellation = default) =>
        _localAssetCollection.GetAllBlobHashesAsync(cancellation);

    public Task<DateTime> GetBlobCreationTimeUtcAsync(byte[] hash, CancellationToken cancellation = default) =>
        _localAssetCollection.GetBlobCreationTimeUtcAsync(hash, cancellation);

    internal async Task<byte[]?> ReadBlobWithoutPeersAsync(byte[] hash, CancellationToken cancellation = default)
    {
        if (await _localAssetCollection.ReadBlobAsync(hash, cancellation) is { } stored)
        {
            return stored;
        }

        var downloaded = await _cdnAssetCollection.ReadBlobAsync(hash, cancellation);
        if (downloaded is not null)
        {
            await CreateBlobAsync(hash, downloaded, cancellation);
        }

        return downloaded;
    }

    private void NoteLostBlob(DamagedBlobException damage)
    {
        lock (_lostBlobs)
        {
            _lostBlobs.Add(damage.Name);
        }

        Log.Warning($"{damage.Message} It is fetched again from the portal or a peer if one has it.");
    }

    private static Task DeleteOldStoreFoldersAsync()
    {
        var paths = Array.ConvertAll(OldStoreFolderNames, name => Path.Combine(Application.DataPath, name));
        return Task.Run(() =>
        {
            foreach (var path in paths.Where(Directory.Exists))
            {
                try
                {
                    Directory.Delete(path, recursive: true);
                    Log.Info($"Deleted the old asset store folder {path}.");
                }
                catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Could not delete the old asset store folder {path}: {exception.Message}");
                }
            }
        });
    }

    private async Task InitAsync()
    {
        using var activity = Tracer.StartActivity();
        try
        {
            await DeleteOldStoreFoldersAsync();
            using var sweeping = Tracer.StartActivity(nameof(BlobSweep.ClearUnreferencedBlobsAsync));
            await _sweep!.ClearUnreferencedBlobsAsync(DestroyToken);
        }
        finally
        {
            _sweep = null;
        }
    }
}
