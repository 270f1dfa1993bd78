using System.Diagnostics;
using Engine;
using Engine.Geometry;
using Engine.Graphics;
using Engine.Physics;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;
using Runtime.Portal;
using Runtime.Processing;
using Runtime.Utils;

namespace Runtime.Import;

/// <summary>Turns one glTF model into a stored scene and an asset group of all that the scene needs.</summary>
/// <param name="source">An http or https address, or the path of a file on this device.</param>
/// <param name="name">Its bare file name becomes the scene's name; without one the model's own is kept.</param>
public sealed class GltfAssetImporter(string? source, string? name)
{
    private const string SceneName = "Gltf Import";

    private static readonly ActivitySource Tracer = new(typeof(GltfAssetImporter).FullName!);

    /// <summary>
    /// Whether a guest named the source, who may make this host reach only the open internet and the portal.
    /// </summary>
    public bool IsForGuest { get; init; }

    /// <summary>
    /// The scene's GUID. It is empty when another import is running, and when this one failed and has logged why in
    /// words: a source that cannot be read or is no model is the file's fault, not the program's.
    /// </summary>
    public async Task<Guid> ImportAssetsAsync()
    {
        if (ImportState.InProgress)
        {
            return Guid.Empty;
        }

        ImportState.InProgress = true;
        try
        {
            return await IAssetManager.Current.RunImportAsync(ImportAssetsInternalAsync);
        }
        finally
        {
            ImportState.InProgress = false;
        }
    }

    // Objects of the import are lit as they will be later, but neither see nor touch what is being reviewed.
    private static Scene CreateTemporaryScene()
    {
        var scene = new Scene(SceneName);
        var (lighting, original) = (SceneLighting.Of(scene), SceneLighting.Of(Scene.Main));
        (lighting.Sky, lighting.Ambient) = (original.Sky, original.Ambient);
        return scene;
    }

    // A scene document holds nothing but children, so a top node that shows something cannot be the root.
    private static SceneObject ChooseImportRoot(SceneObject wrapper) =>
        wrapper.Transform.Children is [{ SceneObject: { Components: [] } only }] ? only : wrapper;

    // Nor does it hold a pose of its own. Whatever the root carries by now, the file's own placement of a single top
    // node and the turn towards its footprint alike, moves into the children, which stay where they are.
    private static void MovePoseIntoChildren(Transform root)
    {
        var placements = root.Children.Select(child => child.LocalToWorld).ToList();
        (root.LocalPose, root.LocalScale) = (Pose.Identity, Vector3.One);
        foreach (var (child, placement) in root.Children.Zip(placements))
        {
            (child.LocalPose, child.LocalScale) = (placement * root.WorldToLocal).ToPoseAndScale();
        }
    }

    private async Task<Guid> ImportAssetsInternalAsync()
    {
        using var trace = Tracer.StartActivity();
        if (await TryLoadModelAsync() is not var (model, materials, sourceHash))
        {
            return Guid.Empty;
        }

        var scene = CreateTemporaryScene();
        try
        {
            var root = new SceneObject(model.SceneName, scene: scene);
            model.Instantiate(root, materials);
            var sceneAssetGuid = await StoreTreeAsync(ChooseImportRoot(root));
            await new StoredScenePipeline(sceneAssetGuid, sourceHash).RunAsync();
            return sceneAssetGuid;
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            return Guid.Empty;
        }
        finally
        {
            scene.Unload();
        }
    }

    private async Task<(byte[] Bytes, Uri Uri)> LoadSourceAsync(DateTimeOffset downloadsEndBy)
    {
        ArgumentException.ThrowIfNullOrEmpty(source);
        if (PortalDownloadProvider.IsWebAddress(source, out var address))
        {
            return (await DownloadsFor(address, downloadsEndBy).FetchAsync(address, GltfFile.MostBytes), address);
        }

        // Built from its segments, so that a '#' or '%' in a folder's name stays what it is.
        var path = Path.GetFullPath(source);
        var segments = path.Split(Path.DirectorySeparatorChar)
            .Select((part, i) => i == 0 ? part : Uri.EscapeDataString(part));
        var file = await Task.Run(() => BoundedFile.Read(path, GltfFile.MostBytes));
        return (file, new Uri($"file:///{string.Join('/', segments).TrimStart('/')}"));
    }

    // A model on this device reads its own files itself; whatever it or a downloaded model finds on the web comes
    // the way of the portal's downloads, which give up on a stall. A guest's model fetches nothing with the host's
    // token, or a guest could have the host read, under its name, what the guest may not, and share it in the scene.
    private PortalDownloadProvider DownloadsFor(Uri model, DateTimeOffset endBy) => new()
    {
        RefusesLocalAddresses = IsForGuest,
        SendsToken = !model.IsFile && !IsForGuest,
        ImportEndsBy = endBy,
    };

    private async Task<(GltfModel Model, TemplateMaterialGenerator Materials, string SourceHash)?> TryLoadModelAsync()
    {
        try
        {
            var configuration = PortalSession.Configuration;
            var downloadsEndBy = configuration.Time.GetUtcNow() + configuration.MostTimeForImportDownloads;
            var (bytes, uri) = await LoadSourceAsync(downloadsEndBy);
            var materials = new TemplateMaterialGenerator(await Task.Run(() => EmissiveStrengthReader.Read(bytes)));
            var sourceHash = await Task.Run(() => BlobHash.ToHex(BlobHash.Compute(bytes)));

            // Held here until the end, the file would stay in memory beside all that is read from it.
            var loading = GltfModel.LoadAsync(bytes, uri, DownloadsFor(uri, downloadsEndBy));
            bytes = null!;
            return (await loading, materials, sourceHash);
        }
        catch (Exception exception) when (exception is InvalidDataException or IOException)
        {
            Log.Error($"{source} cannot be imported. {exception.Message}");
            return null;
        }
    }

    private async Task<Guid> StoreTreeAsync(SceneObject importRoot)
    {
        importRoot.Name = Path.GetFileNameWithoutExtension(name) ?? importRoot.Name;
        await new ApplyTransformationsDownToMeshRenderers().ProcessSceneAsync(importRoot);
        MovePoseIntoChildren(importRoot.Transform);
        new CenterObjectsProcessor().ProcessScene(importRoot);

        // The colliders take in their meshes at the next step of the import scene's physics, which for a model of many
        // parts would stall that frame; as on loading, the meshes' trees are built on workers first.
        await Task.WhenAll(importRoot.FindAllInChildren<MeshFilter>(includeInactive: true)
            .Select(filter => filter.Mesh).OfType<Mesh>().Distinct().Select(MeshCollider.PrepareAsync));
        new CreateMeshCollidersFromMeshFiltersProcessor().ProcessScene(importRoot);

        var guid = await IAssetManager.Current
            .GetOrCreateSerializedAssetGuidAsync<SceneObject, SerializedSceneAsset>(importRoot);
        importRoot.DestroyImmediately();
        return guid;
    }
}
