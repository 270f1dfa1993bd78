/*
 * Spawns stored assets on a local rig and checks the objects, the manager's list of spawned assets
 * and the state of loading. Tests store documents, which yields GUIDs, and then either call the
 * rig's Spawn or request the spawn from the manager and step the engine frame by frame to watch
 * the load. Assets contain one another through SubObjects with a transform for each, which is how
 * the tests build scenes, models, chains and cycles.
 */
using Content;
using Engine;
using Engine.Graphics;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.AssetManagement.Bson;
using Runtime.Inspector;
using Runtime.Player;
using Runtime.Utils;

namespace Runtime.Tests.AssetManagement;

public sealed class LocalSpawningTests : IDisposable
{
    private readonly AssetRig _rig = new();

    public void Dispose()
    {
        // This setting is static and one test lowers it to zero, so it is put back for the tests
        // that follow.
        LoadTurns.PerFrame = LoadTurns.DefaultPerFrame;
        _rig.Dispose();
    }

    [Fact]
    public void EveryKindOfObjectHasATemplateThatItCanBeAppliedTo()
    {
        foreach (var name in SerializedAssetTypes.NamesOfKind<SerializedObjectAsset>())
        {
            var document = (SerializedAsset)Activator.CreateInstance(SerializedAssetTypes.ByName[name])!;

            Assert.True(_rig.Spawn(_rig.Store(document)).Get<ObjectAssetLoader>().IsAssetDataApplied, name);
            // The newest entry is the last one, whether the earlier ones are still there or a
            // scene has replaced them.
            Assert.Equal(name, _rig.Manager.SpawnedAssets[^1].AssetTypeName);
        }
    }

    [Fact]
    public void ASceneReplacesWhatWasSpawnedAndOtherThingsJoinIt()
    {
        var chairGuid = _rig.Store(new SerializedPlaceableObjectAsset { Name = "Chair" });
        var sceneGuid = _rig.Store(new SerializedSceneAsset { Name = "Flat" });
        var oldChair = _rig.Spawn(chairGuid);

        _rig.Spawn(sceneGuid);
        var chair = _rig.Spawn(chairGuid);

        Assert.True(oldChair.IsDestroyed);
        Assert.Equal([sceneGuid, chairGuid], _rig.Manager.SpawnedAssets.Select(entry => entry.AssetGuid));
        Assert.Equal(["Flat", "Chair"], Inspectable.All.Select(inspectable => inspectable.Name));

        // Destroying the object must also take its entry off the list, which leaves the scene.
        chair.DestroyImmediately();
        Assert.Single(_rig.Manager.SpawnedAssets);
    }

    // Only the first scene is a load that the user waits through: a piece spawned before it, or anything after it
    // stands, a scene that replaces it included, comes while they are at work and is shown a few parts a frame.
    [Fact]
    public void OnlyTheFirstSceneIsALoadThatTheUserWaitsFor()
    {
        var chair = _rig.Store(new SerializedPlaceableObjectAsset { Name = "Chair" });
        var flat = _rig.Store(new SerializedSceneAsset { Name = "Flat", SubObjects = [chair], SubObjectTransforms = [new()] });
        var other = _rig.Store(new SerializedSceneAsset { Name = "Other" });

        // The spawns run one after another as the comparison draws them: a piece before any scene,
        // the first scene, a piece after it, and a scene that replaces the first.
        Assert.Equal([false, true, false, false], new[] { chair, flat, chair, other }.Select(IsWaitedFor));
        Assert.False(RenderPipeline.IsLoadWaitedFor);

        bool IsWaitedFor(Guid guid)
        {
            var (manager, isWaitedFor) = (_rig.Manager, false);
            // Kept to recognise the new entry, since the list may already hold others when the
            // request is made.
            var before = manager.SpawnedAssets.ToArray();
            manager.RequestSpawningAssetWithGuid(guid, Vector3.Zero, Quaternion.Identity);
            _rig.Engine.StepUntil(() =>
            {
                // Gathered over the frames, because the flag is down again once the load has
                // ended.
                isWaitedFor |= RenderPipeline.IsLoadWaitedFor;
                return manager.SpawnedAssets.Except(before).Any() && !manager.IsLoadingSpawnedAssets;
            });
            return isWaitedFor;
        }
    }

    // A model that comes once a scene stands, as an import does, is made a part a frame when the frames give loads
    // no more than their first step, and still ends whole: every part made, applied, in its place and in its order.
    [Fact]
    public void AModelThatComesWhileTheUserIsAtWorkIsMadeOverFramesAndEndsWhole()
    {
        const int Parts = 6;
        var chair = _rig.Store(new SerializedPlaceableObjectAsset { Name = "Chair" });
        var poses = Enumerable.Range(0, Parts).Select(at => new SerializedTransform { LocalPosition = new(at, 0, 0) });
        var model = _rig.Store(new SerializedSceneAsset
        {
            Name = "Model",
            SubObjects = [.. Enumerable.Repeat(chair, Parts)],
            SubObjectTransforms = [.. poses],
        });
        // A scene has to stand already, or the model would itself be the first scene, which the
        // user waits for.
        _rig.Spawn(_rig.Store(new SerializedSceneAsset { Name = "Flat" }));
        LoadTurns.PerFrame = TimeSpan.Zero;

        // The condition is asked once a frame.
        var (manager, made, mostInAFrame, frames) = (_rig.Manager, 0, 0, 0);
        manager.RequestSpawningAssetWithGuid(model, Vector3.Zero, Quaternion.Identity);
        SceneObject? root = null;
        _rig.Engine.StepUntil(() =>
        {
            // Spawning the model replaces the first scene, so the root is taken once the model is
            // the sole entry. It is then kept, and the children can be counted while they are
            // still being made.
            root ??= manager.SpawnedAssets is [{ AssetGuid: var guid } entry] && guid == model
                && manager.TryGetSpawnedAssetObject(entry.ObjectId, out var spawned) ? spawned : null;
            // The growth since the last frame is count minus the old made, which the tuple reads
            // before it is overwritten: going from 2 children to 3 gives 1.
            var count = root?.Transform.Children.Count ?? 0;
            (mostInAFrame, made, frames) = (Math.Max(mostInAFrame, count - made), count, frames + 1);
            return root is not null && !manager.IsLoadingSpawnedAssets;
        });

        Assert.Equal(1, mostInAFrame);
        // At one part a frame, six parts cannot be done in fewer than six frames.
        Assert.True(frames >= Parts, $"{Parts} parts were made in {frames} frames.");
        Assert.True(root!.Get<ObjectAssetLoader>().IsAssetDataApplied);
        var children = root.Transform.Children;
        Assert.Equal(Enumerable.Range(0, Parts).Select(at => new Vector3(at, 0, 0)), children.Select(child => child.LocalPosition));
        Assert.All(children, child => Assert.True(child.SceneObject.Get<ObjectAssetLoader>().IsAssetDataApplied));
    }

    [Fact]
    public void ApplyingASceneLetsEveryPlaceableInItSlideOnItsSurfaceHiddenOnesToo()
    {
        var chair = _rig.Store(new SerializedPlaceableObjectAsset { Name = "Chair" });
        var document = new SerializedSceneAsset { Name = "Flat", SubObjects = [chair, chair], SubObjectTransforms = [new(), new()] };
        var scene = _rig.Spawn(_rig.Store(document));
        var placeables = scene.FindAllInChildren<Placeable>();
        Assert.Equal(2, placeables.Count);
        // Switched off on both, so the check below depends on the second applying and not on what
        // the spawning has set.
        placeables.ForEach(placeable => placeable.EnableContinuousSnap = false);
        // An inactive object is easily passed over by a search through the children, so one of the
        // two is hidden.
        placeables[1].SceneObject.IsActive = false;

        _rig.Run(() => document.ApplyDataToAsync(scene, InstantiateMethod.Local));

        // Without includeInactive the hidden chair could be left out and the check would pass
        // without it.
        Assert.All(scene.FindAllInChildren<Placeable>(includeInactive: true), each => Assert.True(each.EnableContinuousSnap));
    }

    [Theory]
    [InlineData("missing", "could not be loaded")]
    [InlineData("cycle", "contains itself")]
    [InlineData("no mesh", "Mesh")]
    [InlineData("no shader", "Material")]
    public void ABrokenPartFailsTheWholeAndEndsTheLoading(string fault, string error)
    {
        // Chosen before anything is stored, so that in the "cycle" case the middle object can name
        // the root as its part.
        var rootGuid = Guid.NewGuid();
        var broken = fault switch
        {
            "missing" => Guid.NewGuid(),
            "cycle" => rootGuid,
            "no mesh" => _rig.Store(new SerializedMeshObjectAsset { MeshGuid = Guid.NewGuid() }),
            _ => _rig.Store(new SerializedMeshObjectAsset
            {
                MaterialGuids = [_rig.Store(new SerializedMaterialAsset { ShaderName = "Velvet" })],
            }),
        };
        // Puts the broken part two levels below the root, so its failure has to climb through an
        // object that is sound in itself.
        var middle = _rig.Store(new SerializedObjectAsset { SubObjects = [broken], SubObjectTransforms = [new()] });
        _rig.Store(new SerializedPlaceableObjectAsset
        {
            Guid = rootGuid,
            SubObjects = [middle],
            SubObjectTransforms = [new()],
        });

        var loader = _rig.Spawn(rootGuid).Get<ObjectAssetLoader>();

        Assert.True(loader is { IsAssetDataApplied: false, HasApplyFailed: true });
        Assert.Empty(Inspectable.All);
        // A failed load must also give back its place in the count of waiting objects, or loading
        // would seem to go on for good.
        Assert.Equal(0, AssetManager.WaitingObjects);
        _rig.Log.Expect(error);
        _rig.Log.Expect("could not be applied");
    }

    [Fact]
    public void DestroyingAnObjectThatIsLoadingEndsItsWorkInSilence()
    {
        // One read may be over before it is awaited, and the object would be loaded already; a chain of them is not.
        const int Depth = 30;
        var branch = _rig.Store(new SerializedObjectAsset());
        // Each pass wraps the previous object in a new one, so 30 passes give a chain of 31
        // objects beneath the scene.
        for (var level = 0; level < Depth; level++)
        {
            branch = _rig.Store(new SerializedObjectAsset { SubObjects = [branch], SubObjectTransforms = [new()] });
        }

        var guid = _rig.Store(new SerializedSceneAsset { SubObjects = [branch], SubObjectTransforms = [new()] });
        Task<bool>? wait = null;
        // Subscribed before the request, so the handler meets the object as soon as its entry
        // appears, while the chain is still loading.
        _rig.Manager.OnSpawnedAssetsChanged += () =>
        {
            if (_rig.Manager.SpawnedAssets is [var entry]
                && _rig.Manager.TryGetSpawnedAssetObject(entry.ObjectId, out var obj))
            {
                // The wait has to begin while the object exists; the test then follows the task,
                // which outlives it.
                wait = obj.Get<ObjectAssetLoader>().WaitForApplyAsync();
                // Posted to run later, so the object is not destroyed in the middle of the
                // manager's own notification.
                MainThread.Post(obj.DestroyImmediately);
            }
        };

        _rig.Manager.RequestSpawningAssetWithGuid(guid, Vector3.Zero, Quaternion.Identity);
        _rig.Engine.StepUntil(() => wait is { IsCompleted: true } && AssetManager.WaitingObjects == 0);

        // Whoever waits for a destroyed object gets false and no exception.
        Assert.False(wait!.Result);
        Assert.False(_rig.Manager.IsLoadingSpawnedAssets);
        Assert.Empty(Scene.Main.FindAll<ObjectAssetLoader>());
    }

    [Fact]
    public void TheFirstEntryWhoseMembersAreSetChoosesTheTemplate()
    {
        var factory = NetworkObjectAssetFactory.Instance!;
        // Entries are tried in order. The first asks for two members to be set, the second names a
        // member that the type does not have, and the last asks for none and so fits any asset of
        // its type.
        factory.TypesWithNetworkObjectTemplates =
        [
            new(nameof(SerializedMeshObjectAsset), AssetTemplates.Human, "Name", "MeshGuid"),
            new(nameof(SerializedMeshObjectAsset), AssetTemplates.Scene, "Nonesuch"),
            new(nameof(SerializedMeshObjectAsset), AssetTemplates.Plain),
        ];

        Assert.Same(
            AssetTemplates.Human, TemplateOf(new SerializedMeshObjectAsset { Name = "", MeshGuid = Guid.NewGuid() }));
        // Without a MeshGuid the first entry does not fit, and the second is passed over with a
        // log message, so the third one decides.
        Assert.Same(AssetTemplates.Plain, TemplateOf(new SerializedMeshObjectAsset { Name = "" }));
        // A type that has no entry gets no template.
        Assert.Null(TemplateOf(new SerializedPlaceableObjectAsset()));
        _rig.Log.Expect("SerializedMeshObjectAsset has no public field or property 'Nonesuch'");

        Template? TemplateOf(SerializedObjectAsset asset) =>
            factory.InstantiateTemplateForSerializedObjectAsset(asset, Vector3.Zero, Quaternion.Identity)?.Template;
    }
}
