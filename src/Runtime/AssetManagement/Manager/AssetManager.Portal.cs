/*
 * Connects the manager to the portal while a user is signed in. ConnectPortal installs a real
 * client or a dummy in `_cdnAssetCollection` and subscribes to user and project changes; a project
 * change merges the portal's groups into the local store. Two methods compare a group's contents,
 * one with what is stored here and one with what the portal lists, and two others transfer a whole
 * group up or down. OnAwake connects only after the local store is open, because the merge writes
 * to it, and OnDestroy disconnects before the store is disposed.
 */
using Engine;
using MongoDB.Bson;
using Runtime.AssetManagement.Bson;
using Runtime.Data.Documents;
using Runtime.Interfaces;
using Runtime.Portal;
using Runtime.Utils;

namespace Runtime.AssetManagement;

// Follows the signed-in user, and keeps the stored asset groups in step with the portal's.
public sealed partial class AssetManager
{
    /// <summary>
    /// Blob hashes are compared here as hexadecimal text, so "AB12" and "ab12" must count as one
    /// blob.
    /// </summary>
    private static readonly StringComparer HashComparer = StringComparer.OrdinalIgnoreCase;

    /// <summary>
    /// Null whenever the dummy collection is installed, so a non-null value doubles as the test for
    /// being signed in with the portal enabled.
    /// </summary>
    private CdnAssetCollection? PortalClient => _cdnAssetCollection as CdnAssetCollection;

    /// <summary>
    /// Null means that the portal could not be asked or gave no list, while an empty array means
    /// that it listed no groups. The groups returned are as the portal sent them, not as merged
    /// with the stored ones.
    /// </summary>
    public async Task<AssetGroup[]?> SyncPortalAssetGroupsAsync(
        ObjectId projectId, CancellationToken cancellation = default)
    {
        if (PortalClient is not { } portal || projectId == ObjectId.Empty)
        {
            return null;
        }

        var groups = await portal.GetPortalGroupsAsync(projectId, cancellation);
        foreach (var group in groups ?? [])
        {
            await MirrorPortalAssetGroupAsync(group);
        }

        return groups;
    }

    /// <summary>
    /// Only the local store counts as stored here: a built-in asset that was never written to it is
    /// reported too. Duplicates are dropped, so a group listing A, B, A with only B stored yields
    /// just A.
    /// </summary>
    public async Task<(Guid[] AssetGuids, string[] BlobHashes)> GetGroupContentNotStoredAsync(AssetGroup group)
    {
        using var activity = Tracer.StartActivity();
        var assets = group.AssetGuids.Distinct().ToArray();
        var stored = await _localAssetCollection.GetStoredAssetGuidsAsync(assets);

        // A scene has hundreds of blobs, and each look is a file's; the frame should not wait for them.
        var blobs = group.BlobHashes.Distinct(HashComparer).ToArray();
        var missingBlobs = await Task.Run(async () =>
        {
            List<string> missing = [];
            foreach (var hex in blobs)
            {
                if (!await _localAssetCollection.HasBlobAsync(BlobHash.FromHex(hex)))
                {
                    missing.Add(hex);
                }
            }

            return missing;
        });

        return ([.. assets.Except(stored)], [.. missingBlobs]);
    }

    /// <summary>
    /// An asset has to go up for either of two reasons: the portal's group does not list it, or it
    /// is listed but its document names a blob that the group lacks.
    /// </summary>
    public async Task<Guid[]> GetAssetsMissingFromPortalAsync(
        AssetGroup localGroup, AssetGroup? portalGroup, CancellationToken cancellation = default)
    {
        // Without a portal group nothing is subtracted, so this holds all the local guids, once
        // each.
        var missing = localGroup.AssetGuids.Except(portalGroup?.AssetGuids ?? []).ToList();
        var portalBlobs = new HashSet<string>(portalGroup?.BlobHashes ?? [], HashComparer);
        // Spares reading every document when blobs cannot be the reason: with local blobs {a, b}
        // and portal blobs {A, b, c}, the guids found so far are the whole answer.
        if (portalGroup is null || portalBlobs.IsSupersetOf(localGroup.BlobHashes))
        {
            return [.. missing];
        }

        // Except took the guids that the portal lacks and Intersect takes those it has, so none is
        // added twice.
        foreach (var guid in localGroup.AssetGuids.Intersect(portalGroup.AssetGuids))
        {
            cancellation.ThrowIfCancellationRequested();
            // An asset whose bytes no source returns is passed over, since its blobs cannot be
            // known.
            if (await GetSerializedAssetBytesByGuidAsync(guid) is { } bytes
                && BsonReferenceScanner.ExternalBlobHashesIn(SerializedAssetBson.DocumentFromBytes(bytes))
                    .Any(hash => !portalBlobs.Contains(BlobHash.ToHex(hash))))
            {
                missing.Add(guid);
            }
        }

        return [.. missing];
    }

    public async Task<bool> UploadAssetGroupAsync(
        Guid groupGuid,
        IProgress<AssetGroupTransferProgress>? progress = null,
        CancellationToken cancellation = default)
    {
        using var activity = Tracer.StartActivity();
        if (PortalClient is not { } portal)
        {
            Log.Error("An asset group cannot be uploaded while nobody is signed in at the portal.");
            return false;
        }

        if (await _localAssetCollection.GetGroupByGuidAsync(groupGuid) is not { } group)
        {
            Log.Error($"No asset group {groupGuid} is stored here.");
            return false;
        }

        // The manager passes itself rather than the local store, so documents and blobs are asked
        // for through its own methods.
        return await portal.UploadAssetGroupAsync(group, documents: this, blobs: this, progress, cancellation);
    }

    /// <summary>
    /// The client is picked once and handed to each download, so a sign-out midway does not swap
    /// the collection under a running transfer.
    /// </summary>
    public async Task<bool> DownloadAssetGroupAsync(AssetGroup portalGroup, CancellationToken cancellation = default)
    {
        using var activity = Tracer.StartActivity();
        if (PortalClient is not { } portal)
        {
            Log.Error("An asset group cannot be downloaded while nobody is signed in at the portal.");
            return false;
        }

        return await new AssetGroupTransfer(portalGroup)
            .RunAsync(ConcurrentDownloads, guid => DownloadAssetAsync(portal, guid, cancellation), cancellation);
    }

    /// <summary>
    /// Refreshes once by hand, because the event reports only later changes and a user may be
    /// signed in already.
    /// </summary>
    private void ConnectPortal()
    {
        RefreshCdnAssetCollection();
        PortalSession.UserChanged += RefreshCdnAssetCollection;
        Projects.Changed += OnProjectsChanged;
    }

    private void DisconnectPortal()
    {
        PortalSession.UserChanged -= RefreshCdnAssetCollection;
        Projects.Changed -= OnProjectsChanged;
    }

    // A client that is replaced finishes the requests it has begun.
    private void RefreshCdnAssetCollection()
    {
        var isAvailable = UseCdnAssetCollection && PortalSession.IsSignedIn;
        // Replaces the collection only when availability flips; an event that leaves it as it was
        // keeps the present client.
        if (isAvailable != (PortalClient is not null))
        {
            _cdnAssetCollection = isAvailable
                ? new CdnAssetCollection(ConcurrentDownloads)
                : new DummyAssetCollection();
        }
    }

    private void OnProjectsChanged() => MirrorAllPortalAssetGroupsAsync().PrintExceptionsOnFaulted();

    private async Task MirrorAllPortalAssetGroupsAsync()
    {
        // The ids are copied first, because the list of projects may change while a sync is
        // awaited.
        foreach (var projectId in Projects.Available.Select(project => project.Id).ToArray())
        {
            await SyncPortalAssetGroupsAsync(projectId);
        }
    }

    // Only ever adds: what the portal does not list may simply not have been uploaded yet.
    private async Task MirrorPortalAssetGroupAsync(AssetGroup portalGroup)
    {
        if (await _localAssetCollection.GetGroupByGuidAsync(portalGroup.Id) is not { } stored)
        {
            await _localAssetCollection.SaveGroupAsync(portalGroup);
            return;
        }

        // Union keeps the stored entries in their order and appends new ones. Stored [A, B] with
        // portal [B, C] gives [A, B, C] and is saved; with portal [B] it gives [A, B] again and
        // nothing is written. A hash that differs only in case keeps its stored spelling, so it
        // does not count as a change.
        var assets = stored.AssetGuids.Union(portalGroup.AssetGuids).ToList();
        var hashes = stored.BlobHashes.Union(portalGroup.BlobHashes, HashComparer).ToList();
        if (stored.Name != portalGroup.Name || !assets.SequenceEqual(stored.AssetGuids)
            || !hashes.SequenceEqual(stored.BlobHashes))
        {
            (stored.Name, stored.AssetGuids, stored.BlobHashes) = (portalGroup.Name, assets, hashes);
            await _localAssetCollection.SaveGroupAsync(stored);
        }
    }

    // The document comes last, so that a download that breaks off never leaves one whose blobs are missing.
    private async Task<bool> DownloadAssetAsync(CdnAssetCollection portal, Guid guid, CancellationToken cancellation)
    {
        var storedBytes = await _localAssetCollection.GetSerializedAssetBytesByGuidAsync(guid);
        // A stored document is not fetched again, yet it still runs through the steps below, so
        // blobs missing from an earlier attempt are filled in.
        var bytes = storedBytes ?? await portal.GetSerializedAssetBytesByGuidAsync(guid);
        if (bytes is null)
        {
            Log.Error($"Asset {guid} could not be downloaded.");
            return false;
        }

        if (DecodeDownloaded(guid, bytes) is not { } document)
        {
            return false;
        }

        // The blobs that a broken download left are just what the sweep is after.
        _sweep?.Spare(document);
        foreach (var hash in BsonReferenceScanner.ExternalBlobHashesIn(document))
        {
            if (!await DownloadBlobAsync(portal, hash, cancellation))
            {
                Log.Error($"Asset {guid} was not downloaded, because blob {BlobHash.ToHex(hash)} was not.");
                return false;
            }
        }

        // A document that was already stored is not written again. A new one is stored under its
        // lock, which is not held while the blobs download.
        return storedBytes is not null || await StoreArrivedAssetAsync(document);
    }

    /// <summary>
    /// Checks the store before the portal, so a repeated download requests only the blobs still
    /// missing. The result is true only if the blob was here or has been created.
    /// </summary>
    private async Task<bool> DownloadBlobAsync(
        CdnAssetCollection portal, byte[] hash, CancellationToken cancellation) =>
        await _localAssetCollection.HasBlobAsync(hash, cancellation)
        || (await portal.ReadBlobAsync(hash, cancellation) is { } data
            && await CreateBlobAsync(hash, data, cancellation));
}
