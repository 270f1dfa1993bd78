using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Graphics;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.AssetManagement;

public sealed partial class AssetManager
{
    private readonly LocalAssetSpawner _localSpawner;
    private readonly HashSet<ulong> _knownSpawnedObjectIds = [];
    private readonly HashSet<ulong> _pendingSpawnedObjectIds = [];
    private IAssetSpawner _activeSpawner;

    // The first scene since the start, or since this device began or joined a session, is one that the user waits
    // for, with nothing yet to work in; whatever comes once it stands comes while they are at work.
    private bool _awaitsFirstScene = true;

    public event Action? OnSpawnedAssetsChanged;

    public IReadOnlyList<SpawnedAssetEntry> SpawnedAssets => _activeSpawner.SpawnedAssets;

    // Until a session's spawner is here, there is no telling what the session holds. A piece whose data is applied
    // is still on its way while its renderers wait to be shown until the driver is ready for them.
    public bool IsLoadingSpawnedAssets =>
        _pendingSpawnedObjectIds.Count > 0 || (IsInNetworkSession && _activeSpawner == _localSpawner)
        || RenderPipeline.IsHoldingRenderers;

    public void RequestSpawningAssetWithGuid(Guid guid, Vector3 position, Quaternion rotation) =>
        _activeSpawner.RequestSpawn(guid, position, rotation);

    public void RequestDestroyingSpawnedAsset(ulong spawnedObjectId) => _activeSpawner.RequestDestroy(spawnedObjectId);

    public bool TryGetSpawnedAssetObject(ulong spawnedObjectId, [NotNullWhen(true)] out SceneObject? spawnedObject) =>
        _activeSpawner.TryGetSpawnedAssetObject(spawnedObjectId, out spawnedObject);

    /// <summary>Hands spawning over to a session; what was spawned before it goes.</summary>
    public void RegisterSpawner(NetworkAssetSpawner spawner)
    {
        if (_activeSpawner != spawner && _activeSpawner != _localSpawner)
        {
            Log.Warning("A NetworkAssetSpawner is already registered with the AssetManager!");
        }

        _localSpawner.DestroyAllSpawnedAssets();
        SetActiveSpawner(spawner);
        _awaitsFirstScene = true;
    }

    public void UnregisterSpawner(NetworkAssetSpawner spawner)
    {
        if (_activeSpawner == spawner)
        {
            SetActiveSpawner(_localSpawner);
            _awaitsFirstScene = true;
        }
    }

    protected override void OnUpdate()
    {
        if (_pendingSpawnedObjectIds.Count > 0)
        {
            _pendingSpawnedObjectIds.RemoveWhere(HasFinishedLoading);
        }

        NoteWhetherTheLoadIsWaitedFor();
    }

    private void NoteWhetherTheLoadIsWaitedFor()
    {
        var hasScene = HasScene(SpawnedAssets);
        _awaitsFirstScene &= !hasScene || IsLoadingSpawnedAssets;
        RenderPipeline.IsLoadWaitedFor = _awaitsFirstScene && hasScene;
    }

    /// <summary>Whether a scene is among what was spawned; walked as a list, since it is asked in every frame.</summary>
    public static bool HasScene(IReadOnlyList<SpawnedAssetEntry> spawned)
    {
        for (var i = 0; i < spawned.Count; i++)
        {
            if (spawned[i].AssetTypeName == nameof(SerializedSceneAsset))
            {
                return true;
            }
        }

        return false;
    }

    private void SetActiveSpawner(IAssetSpawner spawner)
    {
        _activeSpawner.OnSpawnedAssetsChanged -= NotifySpawnedAssetsChanged;
        _activeSpawner = spawner;
        _activeSpawner.OnSpawnedAssetsChanged += NotifySpawnedAssetsChanged;
        NotifySpawnedAssetsChanged();
    }

    private void NotifySpawnedAssetsChanged()
    {
        TrackNewSpawnedAssets();
        NoteWhetherTheLoadIsWaitedFor();
        OnSpawnedAssetsChanged?.Invoke();
    }

    private void TrackNewSpawnedAssets()
    {
        _knownSpawnedObjectIds.IntersectWith(SpawnedAssets.Select(entry => entry.ObjectId));
        _pendingSpawnedObjectIds.IntersectWith(_knownSpawnedObjectIds);
        foreach (var entry in SpawnedAssets)
        {
            if (_knownSpawnedObjectIds.Add(entry.ObjectId))
            {
                _pendingSpawnedObjectIds.Add(entry.ObjectId);
                UpdateLastSpawnTimeAsync(entry.AssetGuid).PrintExceptionsOnFaulted();
            }
        }
    }

    private bool HasFinishedLoading(ulong id) =>
        TryGetSpawnedAssetObject(id, out var spawned)
        && spawned.Find<ObjectAssetLoader>() is null or { IsAssetDataApplied: true } or { HasApplyFailed: true };

    private async Task UpdateLastSpawnTimeAsync(Guid guid)
    {
        // The time is kept in the document's row, so the document must have arrived.
        await GetSerializedAssetByGuidAsync(guid);
        await _localAssetCollection.UpdateSerializedAssetLastSpawnTimeUtcByGuidAsync(guid);
    }
}
