using Engine;
using Engine.Graphics;
using Engine.Windowing;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.AssetManagement.Bson;
using Runtime.Data.Documents;
using Runtime.Interfaces;
using Runtime.Portal;
using Runtime.Processing;

namespace Runtime.Import;

/// <summary>The second half of an import: the asset processors in their fixed order, and the tidying up.</summary>
/// <param name="sourceHash">The SHA-256 of the imported file, recorded with the group.</param>
internal sealed class StoredScenePipeline(Guid sceneAssetGuid, string sourceHash)
{
    private readonly IAssetManager _assets = IAssetManager.Current;

    public async Task RunAsync()
    {
        // Taken before the doors are made, so that the marker documents that doors drop are removed with the rest.
        var before = await CollectAsync(await FetchAsync(sceneAssetGuid));
        await RunAsync(new DoorProcessor(), await FetchAsync(sceneAssetGuid));
        var storedPlaceables = await _assets.GetStoredAssetGuidsByTypeAsync<SerializedPlaceableObjectAsset>();

        // A server has no graphics device, and keeps one only for as long as it has furniture to picture and bake.
        using var device =
            GraphicsDevice.IsOpen || !before.Intersect(storedPlaceables).Any() ? null : Window.OpenOffscreen();
        await RunAsync(new VisualDeduplicationProcessor(), await FetchAsync(sceneAssetGuid));

        // Each step from here on reads the scene as the store now holds it, with the duplicates replaced.
        var sceneAsset = await FetchAsync(sceneAssetGuid);
        var placeables = (await CollectAsync(sceneAsset)).Intersect(storedPlaceables).ToList();

        Report(nameof(PreviewProcessor));
        foreach (var guid in placeables)
        {
            await new PreviewProcessor().ProcessAsset(await FetchAsync(guid));
        }

        await RunAsync(new VhacdProcessor(), sceneAsset);
        await BakeAsync(sceneAsset, placeables);
        await RunAsync(new ObjectGroupProcessor(placeables), await FetchAsync(sceneAssetGuid));
        await RunAsync(new SceneReferenceProcessor(), await FetchAsync(sceneAssetGuid));

        var finished = (SerializedSceneAsset)await FetchAsync(sceneAssetGuid);
        var needed = await CollectAsync(finished);
        await RemoveAsync([.. before.Except(needed)]);
        Report("Asset group");
        await SaveAssetGroupAsync(finished, needed);
        Report("Finished");
    }

    private static void Report(string progress) => Log.Info($"Importing: {progress}");

    private static Task RunAsync(IAssetProcessor processor, ISerializedAsset asset)
    {
        Report(processor.GetType().Name);
        return processor.ProcessAsset(asset);
    }

    private static async Task<IReadOnlyCollection<Guid>> CollectAsync(ISerializedAsset asset)
    {
        var collector = new DependencyCollector();
        await collector.ProcessAsset(asset);
        return collector.Dependencies;
    }

    private async Task<ISerializedAsset> FetchAsync(Guid guid) =>
        await _assets.GetSerializedAssetByGuidAsync(guid)
        ?? throw new InvalidDataException($"Asset {guid} has gone missing during its import.");

    private async Task BakeAsync(ISerializedAsset sceneAsset, List<Guid> placeables)
    {
        var atlas = ProcessorManager.Current.XAtlasEnabled ? new XAtlasProcessor { SharedAtlas = true } : null;
        Report(atlas is null ? "OcclusionBakeProcessor" : "XAtlasProcessor and OcclusionBakeProcessor");
        foreach (var guid in placeables)
        {
            var placeable = await FetchAsync(guid);
            await (atlas?.ProcessAsset(placeable) ?? Task.CompletedTask);
            await new OcclusionBakeProcessor(ProcessorManager.Current.OcclusionBakeConfig).ProcessAsset(placeable);
        }

        if (atlas is not null)
        {
            Report($"XAtlasProcessor packed {placeables.Count} assets");
        }

        Report($"OcclusionBaker baked {placeables.Count} assets");
        if (atlas is not null)
        {
            atlas.SkipDynamicObjects = true;
            await RunAsync(atlas, sceneAsset);
        }
    }

    private async Task RemoveAsync(List<Guid> unused)
    {
        foreach (var guid in unused)
        {
            await _assets.DeleteAssetByGuidAsync(guid);
        }

        Report($"Removed {unused.Count} assets the processors left unused");
    }

    private async Task SaveAssetGroupAsync(SerializedSceneAsset scene, IReadOnlyCollection<Guid> members)
    {
        var hashes = await Task.WhenAll(members.Select(BlobHashesOfAsync));
        var group = new AssetGroup
        {
            Id = Guid.NewGuid(),
            Name = scene.Name ?? "",
            ProjectId = Projects.CurrentProjectId,
            AssetGuids = [.. members],
            BlobHashes = [.. hashes.SelectMany(each => each).Distinct()],
        };
        await _assets.FinishImportAsync(group, scene.Guid, sourceHash);
    }

    // Decoded and scanned off the main thread, as the closure's documents are: all of a model's are read at once.
    private async Task<string[]> BlobHashesOfAsync(Guid guid) =>
        await _assets.GetSerializedAssetBytesByGuidAsync(guid) is { } bytes
            ? await Task.Run(() => BsonReferenceScanner
                .ExternalBlobHashesIn(SerializedAssetBson.DocumentFromBytes(bytes))
                .Select(hash => BlobHash.ToHex(hash))
                .ToArray())
            : [];
}
