using Content;
using Engine;
using Harness;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.AssetManagement.Bson;
using Runtime.Inspector;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.Tests.AssetManagement;

/// <summary>An engine with the application's asset manager and templates, and nobody signed in.</summary>
internal sealed class AssetRig : IDisposable
{
    public AssetRig(string? dataPath = null)
    {
        Engine = new TestEngine(dataPath);
        BsonSerialization.Initialize();
        ImportState.ResetStatics();
        Inspectable.OnBeforeSceneLoaded();
        Manager = AssetTemplates.Services.Instantiate().Get<AssetManager>();
    }

    public TestEngine Engine { get; }

    public AssetManager Manager { get; }

    public LogWatcher Log => Engine.Log;

    public void Run(Func<Task> work) => Engine.Run(work);

    /// <summary>Stores the document, under a new GUID unless it has one.</summary>
    public Guid Store(SerializedAsset document)
    {
        document.Guid = document.Guid == Guid.Empty ? Guid.NewGuid() : document.Guid;
        Engine.Run(() => Manager.UpdateAssetAsync(document));
        return document.Guid;
    }

    /// <summary>Stores a live tree as the kind of document that fits its root.</summary>
    public Guid Save(SceneObject obj) => Engine.Run(() => SerializedObjectAsset.ResolveAssetGuidAsync(obj));

    public T Read<T>(Guid guid) => Assert.IsType<T>(Engine.Run(() => Manager.GetSerializedAssetByGuidAsync(guid)));

    /// <summary>Spawns the asset and steps until it has loaded or failed to.</summary>
    public SceneObject Spawn(Guid guid, Vector3 position = default)
    {
        var before = Manager.SpawnedAssets.ToArray();
        Manager.RequestSpawningAssetWithGuid(guid, position, Quaternion.Identity);
        Engine.StepUntil(() => Manager.SpawnedAssets.Except(before).Any() && !Manager.IsLoadingSpawnedAssets);
        Assert.True(Manager.TryGetSpawnedAssetObject(Manager.SpawnedAssets[^1].ObjectId, out var spawned));
        return spawned;
    }

    public void Dispose()
    {
        IAssetManager.Init();
        Engine.Dispose();
    }
}
