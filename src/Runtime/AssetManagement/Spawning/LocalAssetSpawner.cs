/*
 * Turns asset guids into scene objects on this device and keeps track of them. RequestSpawn
 * returns at once; the object appears when its document has arrived, unless everything was cleared
 * in between. The list of entries and the dictionary of objects hold the same ids and must change
 * together. Objects leave both by request, by a clearing, or through their loader's DestroyToken
 * when they are destroyed elsewhere.
 */
using System.Diagnostics.CodeAnalysis;
using Engine;
using Runtime.AssetManagement.Assets;
using Runtime.AssetManagement.Bson;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.AssetManagement;

/// <summary>Spawns assets on this device alone, while there is no session.</summary>
public sealed class LocalAssetSpawner(IAssetManager assetManager) : IAssetSpawner
{
    private readonly List<SpawnedAssetEntry> _spawnedAssets = [];
    private readonly Dictionary<ulong, SceneObject> _spawnedObjects = [];

    // Counts the clearings, so that a request from before a session does not arrive in the middle of it.
    private int _generation;

    public event Action? OnSpawnedAssetsChanged;

    /// <summary>
    /// This is the live list, not a copy, so it must not be enumerated while assets are spawned or
    /// destroyed.
    /// </summary>
    public IReadOnlyList<SpawnedAssetEntry> SpawnedAssets => _spawnedAssets;

    public void RequestSpawn(Guid guid, Vector3 position, Quaternion rotation) =>
        SpawnAsync(guid, position, rotation).PrintExceptionsOnFaulted();

    public void RequestDestroy(ulong spawnedObjectId)
    {
        if (!_spawnedObjects.TryGetValue(spawnedObjectId, out var spawned))
        {
            Log.Warning("Local spawner was asked to destroy spawned asset that does not exist!");
            return;
        }

        spawned.Destroy();
        // Destroying may also reach Forget through the DestroyToken. Whichever call comes second
        // finds no id and does nothing, so the change is announced once.
        Forget(spawnedObjectId);
    }

    public bool TryGetSpawnedAssetObject(ulong spawnedObjectId, [NotNullWhen(true)] out SceneObject? spawnedObject) =>
        _spawnedObjects.TryGetValue(spawnedObjectId, out spawnedObject);

    /// <summary>Also drops the requests whose documents have not arrived yet.</summary>
    public void DestroyAllSpawnedAssets()
    {
        // Counted before the check for emptiness, because requests can be pending while nothing
        // has been spawned yet.
        _generation++;
        if (_spawnedObjects.Count == 0)
        {
            return;
        }

        foreach (var spawned in _spawnedObjects.Values)
        {
            spawned.Destroy();
        }

        // A DestroyToken that fires after this finds its id gone, so the clearing is announced by
        // the single event below.
        _spawnedObjects.Clear();
        _spawnedAssets.Clear();
        OnSpawnedAssetsChanged?.Invoke();
    }

    private async Task SpawnAsync(Guid guid, Vector3 position, Quaternion rotation)
    {
        var generation = _generation;
        // With generation 3 noted before the download, a clearing meanwhile makes it 4 and the
        // document is dropped. Null and assets that are not object assets end here too, without a
        // log entry.
        if (await assetManager.GetSerializedAssetByGuidAsync(guid) is not SerializedObjectAsset asset
            || generation != _generation)
        {
            return;
        }

        if (asset is SerializedSceneAsset)
        {
            Log.Info($"Loading scene {asset.Name} with guid {guid} locally");
            // A scene replaces what is there. The loop needs a copy because RequestDestroy removes
            // entries from the list. DestroyAllSpawnedAssets would also raise the generation and
            // so drop other pending requests.
            foreach (var entry in _spawnedAssets.ToArray())
            {
                RequestDestroy(entry.ObjectId);
            }
        }

        var spawned = NetworkObjectAssetFactory.Instantiate(asset, position, rotation);
        var loader = spawned.Get<ObjectAssetLoader>();
        var id = (ulong)spawned.InstanceId;
        loader.DestroyToken.Register(() => Forget(id));
        _spawnedObjects.Add(id, spawned);
        _spawnedAssets.Add(new SpawnedAssetEntry(id, guid, SerializedAssetTypes.NameOf(asset.GetType())));
        OnSpawnedAssetsChanged?.Invoke();
        // Loading starts last, when the object is already registered and announced, so listeners
        // can look it up by its id beforehand.
        loader.SetAsset(asset);
    }

    private void Forget(ulong id)
    {
        // Removal from the dictionary decides whether there is anything to do, which makes
        // repeated calls for one id harmless.
        if (_spawnedObjects.Remove(id))
        {
            _spawnedAssets.RemoveAll(entry => entry.ObjectId == id);
            OnSpawnedAssetsChanged?.Invoke();
        }
    }
}
