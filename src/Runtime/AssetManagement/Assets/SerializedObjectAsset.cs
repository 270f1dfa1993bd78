using System.Diagnostics;
using Engine;
using Engine.Networking;
using MongoDB.Bson.Serialization.Attributes;
using Runtime.Data;
using Runtime.History;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.Utils;

namespace Runtime.AssetManagement.Assets;

/// <summary>
/// A scene object and where its children stand. Each child is a document of its own, so it can be shared and updated
/// alone. A kind of object adds its own work after this class's, when copying and when applying.
/// </summary>
public class SerializedObjectAsset : SerializedAsset, ISerializedAsset<SceneObject>
{
    private const int ChildrenCopiedAtOnce = 8;

    private protected static readonly Vector3Int Down = new(0, -1, 0);

    private static readonly ActivitySource Tracer = new(typeof(SerializedObjectAsset).FullName!);

    [BsonElement]
    public string? Name { get; set; }

    [BsonElement]
    public Guid[] SubObjects { get; set; } = [];

    /// <summary>One for each of <see cref="SubObjects"/>.</summary>
    [BsonElement]
    public SerializedTransform[] SubObjectTransforms { get; set; } = [];

    /// <summary>The size of the preview while the asset is dragged from the library.</summary>
    public virtual Vector3 PlacementSize => Vector3.One;

    /// <summary>What the preview looks like within <see cref="PlacementSize"/>.</summary>
    public virtual PlacementShape PlacementShape => PlacementShape.Box;

    public virtual Vector3Int PlacementSnapDirection => Down;

    /// <summary>The object's document: the one it was spawned from, brought up to date, or else a new one.</summary>
    public static async Task<Guid> ResolveAssetGuidAsync(SceneObject obj) =>
        await TryUpdateExistingObjectAssetAsync(obj) is var guid && guid != Guid.Empty
            ? guid
            : await GetOrCreateBestFitSerializedAssetGuidAsync(obj);

    /// <summary>Saves the object back into the document that it was spawned from; empty when there is none.</summary>
    public static async Task<Guid> TryUpdateExistingObjectAssetAsync(SceneObject obj)
    {
        var guid = obj.Find<ObjectAssetLoader>()?.AssetGuid ?? Guid.Empty;
        if (guid == Guid.Empty)
        {
            return Guid.Empty;
        }

        if (await IAssetManager.Current.GetSerializedAssetByGuidAsync(guid) is not SerializedObjectAsset document)
        {
            Log.Warning($"Couldn't find sub-Asset with guid '{guid}' during asset update!");
            return Guid.Empty;
        }

        await document.CopyDataFromAsync(obj);
        await IAssetManager.Current.UpdateAssetAsync(document);
        return guid;
    }

    /// <summary>Stores the object as the kind that fits it; empty for an object that is to have no document.</summary>
    public static Task<Guid> GetOrCreateBestFitSerializedAssetGuidAsync(SceneObject obj) =>
        ObjectKindClassifier.GetOrCreateAsync(obj);

    public virtual async Task CopyDataFromAsync(SceneObject asset)
    {
        using var activity = Tracer.StartActivity();
        Name = asset.Name;

        // Started all at once, a whole building would be copied and hashed within a single frame.
        var children = asset.Transform.Children.ToArray();
        var guids = new List<Guid>();
        foreach (var batch in children.Chunk(ChildrenCopiedAtOnce))
        {
            guids.AddRange(await Task.WhenAll(batch.Select(child => ResolveAssetGuidAsync(child.SceneObject))));
        }

        // Classifying a figure lifts it onto its feet, so the poses are taken last.
        var stored = children.Where((_, index) => guids[index] != Guid.Empty);
        SubObjects = [.. guids.Where(guid => guid != Guid.Empty)];
        SubObjectTransforms = [.. stored.Select(child => new SerializedTransform(child))];
    }

    /// <summary>Fills an object made from this kind's template, and waits for its sub-objects.</summary>
    public virtual async Task ApplyDataToAsync(SceneObject obj, InstantiateMethod method)
    {
        using var activity = Tracer.StartActivity();
        obj.Name = Name ?? "";
        var loader = obj.Get<ObjectAssetLoader>();
        if (method != InstantiateMethod.Client)
        {
            await SpawnSubObjectsAsync(loader, method);
            loader.MarkAsServerDoneSpawningSubobjects();
        }

        await loader.WaitForSubObjectsAsync();
    }

    public async Task<SceneObject?> BuildAssetAsync() => await BuildAssetAsync(
        NetworkManager.Instance is { IsServer: true } ? InstantiateMethod.Server : InstantiateMethod.Local);

    public async Task<SceneObject> BuildAssetAsync(InstantiateMethod method)
    {
        var obj = NetworkObjectAssetFactory.Instantiate(this, Vector3.Zero, Quaternion.Identity);
        await ApplyDataToAsync(obj, method);
        return obj;
    }

    /// <summary>Lets users carry the object and undo that, as far as its template provides for it.</summary>
    private protected static void MakeMovable(SceneObject obj)
    {
        obj.Find<GrabRepresentation>()?.Init(FurniturePlacement.Furniture);
        obj.Find<NetworkClickableReplayable>()?.Init();
    }

    private async Task SpawnSubObjectsAsync(ObjectAssetLoader parent, InstantiateMethod method)
    {
        // The documents arrive in any order, but the children keep theirs. One that fails does not stop the others.
        var fetches = Array.ConvertAll(SubObjects, IAssetManager.Current.GetSerializedAssetByGuidAsync);
        await Task.WhenAny(Task.WhenAll(fetches));
        parent.DestroyToken.ThrowIfCancellationRequested();

        // Made in one go, the thousand parts of a model took a frame of their own; a few a frame, it appears whole
        // a few frames later.
        var spawns = new List<Task>(fetches.Length);
        for (var index = 0; index < fetches.Length; index++)
        {
            await LoadTurns.WaitForTurnAsync(parent.DestroyToken);
            spawns.Add(SpawnSubObject(parent, index, fetches[index], method));
        }

        await Task.WhenAll(spawns);
    }

    private async Task SpawnSubObject(
        ObjectAssetLoader parent, int index, Task<ISerializedAsset?> fetch, InstantiateMethod method)
    {
        if (await fetch is not SerializedObjectAsset document)
        {
            throw Invalid("could not be loaded");
        }

        if (parent.IsWithinAsset(document.Guid))
        {
            throw Invalid("contains itself");
        }

        var pose = SubObjectTransforms.ElementAtOrDefault(index) ?? throw Invalid("has no pose");
        var child = NetworkObjectAssetFactory.Instantiate(
            document, Vector3.Zero, Quaternion.Identity, parent.SceneObject.Scene);
        var loader = child.Get<ObjectAssetLoader>();
        if (method == InstantiateMethod.Server)
        {
            child.Get<NetworkObject>().Spawn();
            parent.AddSubObjectLoader(loader);
        }

        pose.ApplyValues(child.Transform);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        loader.SetAsset(document);
        if (method == InstantiateMethod.Local && !await loader.WaitForApplyAsync())
        {
            throw Invalid("could not be applied");
        }

        InvalidDataException Invalid(string problem) => new($"Sub-object {SubObjects[index]} of '{Name}' {problem}.");
    }
}
