using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Graphics;
using MongoDB.Bson;
using Runtime.Data.Documents;

namespace Runtime.Interfaces;

/// <summary>The one place through which assets are read, stored, built and spawned.</summary>
public interface IAssetManager : IAssetAndBlobCollection
{
    event Action<Guid>? AssetStored;

    /// <summary>Raised with the hash after every successful create, even of a blob that was already there.</summary>
    event Action<byte[]>? BlobStored;

    event Action? OnSpawnedAssetsChanged;

    /// <summary>The manager of this process; null until it has woken.</summary>
    static IAssetManager? Instance { get; set; }

    /// <summary>The manager, for code that cannot run before there is one.</summary>
    static IAssetManager Current => Instance ?? throw new InvalidOperationException("There is no asset manager yet.");

    IAssetGroupCollection AssetGroups { get; }

    IReadOnlyList<SpawnedAssetEntry> SpawnedAssets { get; }

    /// <summary>True while some spawned asset still waits for its data, or to be shown.</summary>
    bool IsLoadingSpawnedAssets { get; }

    static void Init() => Instance = null;

    /// <summary>The GUID of the object's document, which is copied and stored the first time only.</summary>
    Task<Guid> GetOrCreateSerializedAssetGuidAsync<T, TSerializedAsset>(T asset)
        where T : EngineObject
        where TSerializedAsset : class, ISerializedAsset<T>, new();

    /// <summary>Stores a document that was made or changed here, and drops what was built from the old one.</summary>
    Task<bool> UpdateAssetAsync(ISerializedAsset serializedAsset);

    /// <summary>Stores a document that came from a peer or the portal; what has been built stays in use.</summary>
    Task<bool> StoreArrivedAssetAsync(BsonDocument document);

    /// <summary>Runs an import, whose new documents are deleted again unless it finishes.</summary>
    Task<Guid> RunImportAsync(Func<Task<Guid>> import);

    /// <summary>Saves an import's group and the record of the file it came from, in one step.</summary>
    /// <param name="sourceHash">The SHA-256 of the imported file, in lower-case hexadecimal.</param>
    Task FinishImportAsync(AssetGroup group, Guid sceneGuid, string sourceHash);

    /// <summary>The scene that a file with this SHA-256 was imported as, if it is still stored.</summary>
    Task<Guid?> FindImportedSceneAsync(string sourceHash);

    /// <summary>The object built from a document. It is shared by all who ask, so none may destroy it.</summary>
    Task<T?> GetResolvedAssetAsync<T>(Guid guid)
        where T : EngineObject;

    /// <summary>The asset's preview, shared like a built object; null when it has none.</summary>
    Task<Texture2D?> GetResolvedPreviewAsync(Guid guid);

    /// <summary>Whether the disk damaged this device's copy of the blob in this run, and none has come since.</summary>
    bool IsBlobLostHere(byte[] hash);

    /// <summary>Reads a blob from this device alone.</summary>
    Task<byte[]?> ReadStoredBlobAsync(byte[] hash, CancellationToken cancellation = default);

    /// <summary>
    /// Mirrors the project's groups into the store and returns the portal's; null if it cannot be asked.
    /// </summary>
    Task<AssetGroup[]?> SyncPortalAssetGroupsAsync(ObjectId projectId, CancellationToken cancellation = default);

    /// <summary>What of the group is not on this device.</summary>
    Task<(Guid[] AssetGuids, string[] BlobHashes)> GetGroupContentNotStoredAsync(AssetGroup group);

    /// <summary>The assets that the portal's group lacks, or of which it lacks a blob.</summary>
    Task<Guid[]> GetAssetsMissingFromPortalAsync(
        AssetGroup localGroup, AssetGroup? portalGroup, CancellationToken cancellation = default);

    /// <summary>True when every asset of the stored group has reached the portal.</summary>
    Task<bool> UploadAssetGroupAsync(
        Guid groupGuid,
        IProgress<AssetGroupTransferProgress>? progress = null,
        CancellationToken cancellation = default);

    /// <summary>True when every asset of the group is in the store with all its blobs.</summary>
    Task<bool> DownloadAssetGroupAsync(AssetGroup portalGroup, CancellationToken cancellation = default);

    /// <summary>Lists documents on this device alone.</summary>
    Task<Guid[]> GetStoredAssetGuidsByTypeAsync<T>()
        where T : class, ISerializedAsset;

    void RequestSpawningAssetWithGuid(Guid guid, Vector3 position, Quaternion rotation);

    void RequestDestroyingSpawnedAsset(ulong spawnedObjectId);

    bool TryGetSpawnedAssetObject(ulong spawnedObjectId, [NotNullWhen(true)] out SceneObject? spawnedObject);
}
