/*
 * Rewrites the child lists of a scene so that marker objects give way to the guids of stored
 * scenes. ProcessAsset reads the names of the direct children, looks the wanted scenes up through
 * GetStoredScenesByNameAsync, and lets Choose settle on one guid or none for each marker. The
 * scene passed in is itself changed and then stored. Deeper levels of the tree are not searched.
 */
using Engine;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;

namespace Runtime.Processing;

/// <summary>
/// Puts a scene that was imported earlier in place of each top object named "Scene_Instance_" and its name.
/// </summary>
public sealed class SceneReferenceProcessor : IAssetProcessor
{
    public const string Prefix = "Scene_Instance_";

    /// <summary>Null for the name of an ordinary object.</summary>
    public static string? ReferencedSceneName(string? objectName) =>
        objectName?.Length > Prefix.Length && objectName.StartsWith(Prefix, StringComparison.Ordinal)
            ? objectName[Prefix.Length..]
            : null;

    /// <summary>
    /// Leaving out the scene at work keeps a marker with that scene's own name from making it its
    /// own child. Scenes that share a name stay together in one list, in the order in which their
    /// guids were returned.
    /// </summary>
    public static async Task<Dictionary<string, List<Guid>>> GetStoredScenesByNameAsync(Guid excluded)
    {
        var assets = IAssetManager.Current;
        var guids = await assets.GetSerializedAssetGuidsByTypeAsync<SerializedSceneAsset>();
        var documents = await Task.WhenAll(
            guids.Where(guid => guid != excluded).Select(assets.GetSerializedAssetByGuidAsync));
        return documents.OfType<SerializedSceneAsset>()
            .Where(scene => scene.Name is not null)
            .GroupBy(scene => scene.Name!, scene => scene.Guid)
            .ToDictionary(named => named.Key, named => named.ToList());
    }

    public async Task ProcessAsset(ISerializedAsset asset)
    {
        if (asset is not SerializedSceneAsset scene)
        {
            return;
        }

        var children = await Task.WhenAll(scene.SubObjects.Select(IAssetManager.Current.GetSerializedAssetByGuidAsync));
        var names = Array.ConvertAll(children, child => (child as SerializedObjectAsset)?.Name);
        // Also true for a scene without children. Leaving here spares the loading of all stored
        // scenes when there is nothing to replace.
        if (names.All(name => ReferencedSceneName(name) is null))
        {
            return;
        }

        var stored = await GetStoredScenesByNameAsync(scene.Guid);
        var kept = new List<(Guid Guid, SerializedTransform Place)>();
        // The names were fetched in the order of SubObjects, so the three sequences match index by
        // index. A child that is no object asset has a null name and is kept as it is.
        foreach (var (name, guid, place) in names.Zip(scene.SubObjects, scene.SubObjectTransforms))
        {
            if (ReferencedSceneName(name) is not { } sceneName)
            {
                kept.Add((guid, place));
            }
            else if (Choose(stored, sceneName, name!) is { } chosen)
            {
                // The marker's own place is not carried over; the scene gets a new transform.
                kept.Add((chosen, new SerializedTransform()));
            }
        }

        // Both arrays come from the one list, so they stay parallel when markers are dropped.
        scene.SubObjects = [.. kept.Select(child => child.Guid)];
        scene.SubObjectTransforms = [.. kept.Select(child => child.Place)];
        await IAssetManager.Current.UpdateAssetAsync(scene);
    }

    private static Guid? Choose(Dictionary<string, List<Guid>> stored, string sceneName, string markerName)
    {
        if (!stored.TryGetValue(sceneName, out var candidates))
        {
            Log.Error($"No stored scene named '{sceneName}' for '{markerName}', dropping it.");
            return null;
        }

        if (candidates.Count > 1)
        {
            Log.Warning(
                $"{candidates.Count} stored scenes are named '{sceneName}' for '{markerName}', "
                + $"choosing first of: {string.Join(", ", candidates)}");
        }

        Log.Info($"Referenced scene '{sceneName}' ({candidates[0]}) from '{markerName}'.");
        return candidates[0];
    }
}
