/*
 * Carries out spawn and destroy requests on the server and gives each peer a readable list of the
 * results. A request travels by remote call to the server, which looks up the document, spawns an
 * object from a template and adds an entry to the replicated list. That list's change event
 * rebuilds the plain local copy, which RebuildEntries alone writes and which lookups and readers
 * use. Destroying takes the same path backwards: the entry goes first, then the object.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Networking;
using Runtime.AssetManagement.Assets;
using Runtime.AssetManagement.Bson;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.AssetManagement;

/// <summary>Spawns assets for everyone in a session. Any peer may ask; the server does it and keeps the list.</summary>
public sealed partial class NetworkAssetSpawner : NetworkComponent, IAssetSpawner
{
    /// <summary>
    /// The most spawns of one guest whose assets may be looked for at once. An asset that the host lacks is fetched
    /// from the portal and asked of every peer, so a guest that named unknown assets as fast as it could would set
    /// off fetches without end; a real user's spawns find their assets in the store in a moment.
    /// </summary>
    public const int MostSearchesPerGuest = 4;

    /// <summary>
    /// Searches still running for each sender, the server's own included. A sender with none has no
    /// key, so guests who have left take up no room.
    /// </summary>
    private readonly Dictionary<ulong, int> _searches = [];
    private readonly ReplicatedList<SpawnedNetworkAsset> _spawnedNetworkObjectAssets = new();
    private readonly List<SpawnedAssetEntry> _spawnedAssets = [];

    public event Action? OnSpawnedAssetsChanged;

    public IReadOnlyList<SpawnedAssetEntry> SpawnedAssets => _spawnedAssets;

    public void RequestSpawn(Guid guid, Vector3 position, Quaternion rotation) =>
        SendSpawnAssetOnServerRpc(guid, position, rotation);

    public void RequestDestroy(ulong spawnedObjectId) => SendDestroySpawnedAssetOnServerRpc(spawnedObjectId);

    public bool TryGetSpawnedAssetObject(ulong spawnedObjectId, [NotNullWhen(true)] out SceneObject? spawnedObject)
    {
        spawnedObject = NetworkManager.Instance?.SpawnedObjects.GetValueOrDefault(spawnedObjectId)?.SceneObject;
        return spawnedObject is not null;
    }

    public void DestroyAllSpawnedAssets()
    {
        // Iterates over a copy, because a removal that takes effect during the loop rebuilds
        // _spawnedAssets, and changing a list while it is enumerated throws.
        foreach (var entry in _spawnedAssets.ToArray())
        {
            RequestDestroy(entry.ObjectId);
        }
    }

    protected override void OnNetworkSpawn()
    {
        _spawnedNetworkObjectAssets.Changed += OnListChanged;
        // Picks up entries that were in the replicated list before the subscription, and does so
        // before the manager learns of this spawner. OnSpawnedAssetsChanged is not raised for
        // them.
        RebuildEntries();
        if (IAssetManager.Instance is AssetManager manager)
        {
            manager.RegisterSpawner(this);
        }
        else
        {
            Log.Error("NetworkAssetSpawner spawned without an AssetManager instance!");
        }
    }

    protected override void OnNetworkDespawn()
    {
        _spawnedNetworkObjectAssets.Changed -= OnListChanged;
        (IAssetManager.Instance as AssetManager)?.UnregisterSpawner(this);
    }

    [RemoteCall(1619709653, To = Recipients.Server, From = Senders.Everyone)]
    private void SpawnAssetOnServerRpc(Guid guid, Vector3 position, Quaternion rotation, CallContext call)
    {
        var searches = _searches.GetValueOrDefault(call.Sender);
        // With 4 searches running, a guest's fifth request is dropped, not queued. The server's
        // own requests are counted but not held to the limit.
        if (call.Sender != NetworkManager.ServerClientId && searches >= MostSearchesPerGuest)
        {
            Network.WarnAbout(
                call.Sender,
                $"Asset {guid} is not spawned: client {call.Sender} asked for it while the assets of "
                + $"{MostSearchesPerGuest} of its spawns, the most that one guest may have looked for at once, were "
                + "still being looked for.");
            return;
        }

        Network.WarnAbout(call.Sender, $"Spawning asset {guid} on server", LogLevel.Information);
        // Must come before SpawnAsync, which can reach its finally block before it first yields;
        // the decrement there throws if the key is missing.
        _searches[call.Sender] = searches + 1;
        SpawnAsync(guid, position, rotation, call.Sender).PrintExceptionsOnFaulted();
    }

    [RemoteCall(1605013714, To = Recipients.Server, From = Senders.Everyone)]
    private void DestroySpawnedAssetOnServerRpc(ulong objectId, CallContext call)
    {
        // Removing the entry first means that only ids in the list get as far as destruction, so
        // no other networked object can be destroyed through this call. The despawn handler then
        // finds the entry gone and does nothing.
        if (!RemoveEntry(objectId))
        {
            Network.WarnAbout(call.Sender, "Server was asked to destroy spawned asset that does not exist!");
        }
        else if (TryGetSpawnedAssetObject(objectId, out var spawned))
        {
            SceneObjectUtils.RecursiveDestroy(spawned.Transform);
        }
        else
        {
            Log.Error("Server couldn't find NetworkObject of spawned asset to destroy!");
        }
    }

    private async Task SpawnAsync(Guid guid, Vector3 position, Quaternion rotation, ulong sender)
    {
        var stopwatch = Stopwatch.StartNew();
        ISerializedAsset? document;
        try
        {
            document = await IAssetManager.Current.GetSerializedAssetByGuidAsync(guid);
        }
        finally
        {
            // Runs when the lookup throws as well, or the sender would lose one of its places for
            // good. The place is given back once the search ends, so instantiating and applying do
            // not count towards the limit.
            if (--_searches[sender] == 0)
            {
                _searches.Remove(sender);
            }
        }

        // The spawner may have been despawned while the lookup was awaited.
        if (!IsSpawned)
        {
            return;
        }

        // What a guest asks for is the guest's affair, and no fault of ours to be logged with a stack.
        if (document is not SerializedObjectAsset asset)
        {
            Network.WarnAbout(sender, $"No object asset with guid {guid} could be loaded.");
            return;
        }

        if (asset is SerializedSceneAsset)
        {
            Network.WarnAbout(
                sender, $"Loading scene {asset.Name} with guid {guid} on server", LogLevel.Information);
            // Comes before the new scene is added to the list, so that the scene does not request
            // its own destruction.
            DestroyAllSpawnedAssets();
        }

        var loader = NetworkObjectAssetFactory.Instantiate(asset, position, rotation).Get<ObjectAssetLoader>();
        loader.NetworkObject.Spawn();
        var entry = new SpawnedAssetEntry(loader.NetworkObjectId, guid, SerializedAssetTypes.NameOf(asset.GetType()));
        // Keeps the list right when the object despawns by some way other than a destroy request.
        loader.OnDespawnOnServer += () => RemoveEntry(entry.ObjectId);
        loader.SetAsset(asset);
        _spawnedNetworkObjectAssets.Add(new SpawnedNetworkAsset(entry));
        if (await loader.WaitForApplyAsync())
        {
            var loaded = $"Loaded asset {guid} in {stopwatch.ElapsedMilliseconds} ms";
            Network.WarnAbout(sender, loaded, LogLevel.Information);
        }
    }

    /// <summary>
    /// Finds the entry by id in the local copy, then removes the equal value from the replicated
    /// list. An unknown id gives index -1 and so false, which makes a second removal harmless.
    /// </summary>
    private bool RemoveEntry(ulong objectId) =>
        _spawnedAssets.FindIndex(entry => entry.ObjectId == objectId) is >= 0 and var index
        && _spawnedNetworkObjectAssets.Remove(new SpawnedNetworkAsset(_spawnedAssets[index]));

    private void OnListChanged(ListChange<SpawnedNetworkAsset> change)
    {
        RebuildEntries();
        OnSpawnedAssetsChanged?.Invoke();
    }

    private void RebuildEntries()
    {
        // Refills the same list instance, so a reference obtained from SpawnedAssets stays
        // current.
        _spawnedAssets.Clear();
        _spawnedAssets.AddRange(_spawnedNetworkObjectAssets.Select(element => element.Entry));
    }
}
