using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Runtime.Interfaces;

/// <summary>Puts assets into the scene, on this device alone or for everyone in a session.</summary>
public interface IAssetSpawner
{
    event Action? OnSpawnedAssetsChanged;

    IReadOnlyList<SpawnedAssetEntry> SpawnedAssets { get; }

    void RequestSpawn(Guid guid, Vector3 position, Quaternion rotation);

    void RequestDestroy(ulong spawnedObjectId);

    bool TryGetSpawnedAssetObject(ulong spawnedObjectId, [NotNullWhen(true)] out SceneObject? spawnedObject);
}
