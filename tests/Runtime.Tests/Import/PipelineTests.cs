/*
 * Follows whole models through the import: what the scene is called, where its parts stand, what
 * the processors replace or drop, and which assets and groups remain in the store. Each test
 * describes nodes in a TestModel, imports it through an ImportRig and then reads the stored assets
 * or spawns the scene. The last tests cover two imports at once and one that fails halfway.
 * Expected positions have the file's x negated.
 */
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Harness;
using Runtime.AssetManagement.Assets;
using Runtime.Import;
using Runtime.Processing;
using Runtime.Utils;

namespace Runtime.Tests.Import;

public sealed class PipelineTests : IDisposable
{
    private readonly ImportRig _rig = new();
    private readonly TestModel _model = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(1, false, null, "Top 0", "Box")]
    [InlineData(1, false, "models/Hall.glb", "Hall", "Box")]
    [InlineData(1, false, "Door_Catalogue.glb", "Door_Catalogue", "Box")]
    [InlineData(1, true, null, "Model", "Top 0")]
    [InlineData(2, false, null, "Model", "Top 0")]
    public void ASingleTopNodeIsTheSceneUnlessItsMeshWouldBeLost(
        int topNodes, bool hasMesh, string? name, string sceneName, string firstChild)
    {
        // A lone top node without a mesh becomes the scene itself, so its child comes first. With
        // a mesh, or with a second top node, a scene is put above it and "Top 0" is the first
        // child. A given name wins over the node's, less its folder and a .glb ending.
        var box = _model.AddBox();
        for (var i = 0; i < topNodes; i++)
        {
            _model.AddNode("Box", _model.AddNode($"Top {i}", mesh: hasMesh ? box : null), box);
        }

        var scene = _rig.Import(_model, name);

        Assert.Equal((sceneName, firstChild), (scene.Name, _rig.ChildrenOf(scene)[0].Name));
    }

    [Fact]
    public void TheSpawnedSceneStandsAndFacesAsTheModelDoes()
    {
        var turned = _model.AddNode(
            "Turned", members: "'rotation': [0, 0.25881905, 0, 0.96592583], 'scale': [2, 2, 2]");
        _model.AddNode("Beam", turned, _model.AddBox(1, 1, 4), at: new(0, 1, 5));

        var beam = _rig.Assets.Spawn(_rig.Import(_model).Guid).FindInChildren<MeshRenderer>()!.Transform;

        // The rotation is 30 degrees about y. The beam's offset (0, 1, 5) doubles to (0, 2, 10)
        // and turns to (5, 2, 8.66), then x is negated. The forward vector becomes (-1, 0, 1.73),
        // whose length of 2 is the scale.
        Near.Equal(new Vector3(-5, 2, 8.66025f), beam.Position, 1e-3f);
        Near.Equal(new Vector3(-1, 0, 1.73205f), beam.TransformVector(Vector3.Forward), 1e-3f);
    }

    // The colliders' meshes are prepared on workers before the colliders are added; each part must still collide
    // where it is drawn once spawned.
    [Fact]
    public void EveryPartOfTheSpawnedSceneCollidesWhereItStands()
    {
        var beam = _model.AddBox(1, 1, 4);
        for (var storey = 0; storey < 2; storey++)
        {
            var group = _model.AddNode($"Storey {storey}", at: new(0, 3 * storey, 0));
            for (var part = 0; part < 3; part++)
            {
                _model.AddNode($"Beam {storey} {part}", group, beam, at: new(3 * part, 0, 0));
            }
        }

        var scene = _rig.Assets.Spawn(_rig.Import(_model).Guid);

        var parts = scene.FindAllInChildren<MeshRenderer>();
        Assert.Equal(6, parts.Count);
        foreach (var part in parts)
        {
            // The beams are 1 high, so half a unit above the centre is the top face. The ray
            // starts 1 above that, at 1.5 for the lower storey, which is still below the upper
            // beams, whose undersides are at 2.5.
            var top = SceneObjectUtils.GetExactCombinedMeshRendererBounds(part.SceneObject, localSpace: false).Center
                + Vector3.Up * 0.5f;
            Assert.True(PhysicsQuery.Raycast(new Ray(top + Vector3.Up, Vector3.Down), out var hit, 2), part.SceneObject.Name);
            Assert.Same(part.SceneObject, hit.Collider.SceneObject);
            Near.Equal(top, hit.Point, 1e-3f);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AnOffsetTopNodeKeepsItsWholePoseWhetherItIsAloneOrNot(int topNodes)
    {
        // A quarter turn about y takes the beam's length from the file's z to its x, and its place to (15, 2, 3).
        var beam = _model.AddBox(1, 1, 4);
        // Both wings have the same pose, so the combined bounds must be equal for one and for two.
        // A lone wing becomes the scene itself, and its own offset and turn must survive that.
        for (var i = 0; i < topNodes; i++)
        {
            var top = _model.AddNode(
                $"Wing {i}", members: "'translation': [10, 2, 3], 'rotation': [0, 0.70710678, 0, 0.70710678]");
            _model.AddNode("Beam", top, beam, at: new(0, 0, 5));
        }

        var scene = _rig.Assets.Spawn(_rig.Import(_model).Guid);

        var bounds = SceneObjectUtils.GetExactCombinedMeshRendererBounds(scene, localSpace: false);
        Near.Equal(new Vector3(-15, 2, 3), bounds.Center, 1e-3f);
        Near.Equal(new Vector3(4, 1, 1), bounds.Size, 1e-3f);
    }

    [Fact]
    public void EveryInstanceOfAMeshIsStoredAndSpawnedAsAnObjectOfItsOwn()
    {
        // Three translations of three numbers each: (1, 0, 0), (0, 0, 2) and (-3, 0, 0).
        var translations = _model.AddAccessor([1f, 0, 0, 0, 0, 2, -3, 0, 0], "VEC3", 5126);
        _model.AddNode("Stool", mesh: _model.AddBox(), at: new(0, 0.5f, 0), members: $$"""
            'extensions': { 'EXT_mesh_gpu_instancing': { 'attributes': { 'TRANSLATION': {{translations}} } } }
            """);
        _model.AddNode("Floor", mesh: _model.AddBox(10, 0.1f, 10));

        var scene = _rig.Assets.Spawn(_rig.Import(_model).Guid);

        var stools = scene.FindAllInChildren<MeshRenderer>()
            .Where(renderer => renderer.SceneObject.Name.StartsWith("Stool ", StringComparison.Ordinal))
            .OrderBy(renderer => renderer.SceneObject.Name)
            .ToList();
        Assert.Equal(["Stool 0", "Stool 1", "Stool 2"], stools.Select(stool => stool.SceneObject.Name));
        // Each translation is added to the node's (0, 0.5, 0) and x is negated, so the first stool
        // stands at -1 and the last at 3.
        Vector3[] places = [new(-1, 0.5f, 0), new(0, 0.5f, 2), new(3, 0.5f, 0)];
        foreach (var (stool, place) in stools.Zip(places))
        {
            Near.Equal(
                place,
                SceneObjectUtils.GetExactCombinedMeshRendererBounds(stool.SceneObject, localSpace: false).Center,
                1e-3f);
        }
    }

    [Fact]
    public void TheGroupListsExactlyWhatIsLeftInTheStoreAndEachBlobOnce()
    {
        var picture = _model.AddTexture(new Texture2D(1024, 1024));
        // Two maps of the material use the same picture, which must still end up as one blob.
        var material = _model.Add("materials",
            $"{{ 'emissiveTexture': {{ 'index': {picture} }}, 'normalTexture': {{ 'index': {picture} }} }}");
        _model.AddNode("Poster", mesh: _model.AddBox(material: material));
        _model.AddNode(
            "Ring", _model.AddNode("Placeable_Ring"), _model.AddMesh(new MeshBuilder().Torus(0.3f, 0.05f).Build()));
        _model.AddNode("Scene_Instance_Nowhere");

        var scene = _rig.Import(_model, "Flat");

        _rig.Log.Expect("No stored scene named 'Nowhere' for 'Scene_Instance_Nowhere', dropping it.");
        var group = Assert.Single(_rig.Assets.Engine.Run(_rig.Assets.Manager.AssetGroups.GetAllGroupsAsync));
        Assert.Equal("Flat", group.Name);
        // Sorting both sides leaves order out of it, while a missing, surplus or repeated id still
        // fails.
        Assert.Equal(_rig.Assets.Engine.Run(_rig.Assets.Manager.GetAllSerializedAssetGuidsAsync).Order(),
            group.AssetGuids.Order());
        Assert.Single(group.BlobHashes);
        // The poster is child 0 and the placeable ring child 1; the object group lists the ring
        // alone.
        Assert.Equal([scene.SubObjects[1]], _rig.Assets.Read<SerializedObjectGroupAsset>(scene.ObjectGroup).Members);
        Assert.Equal([Scene.Main], Scene.All);
    }

    [Fact]
    public void WhatTheProcessorsDropLeavesTheStoreAndWhatTheyReplaceStaysReplaced()
    {
        var box = _model.AddBox(0.5f, 0.8f, 0.5f);
        var door = _model.AddNode("Door_Front");
        _model.AddNode("Leaf", door, _model.AddBox(0.9f, 2, 0.05f));
        _model.AddNode("Handle", door, _model.AddBox(0.1f, 0.02f, 0.02f), at: new(0.4f, 1, 0));
        // The leaf is 0.9 wide, so x = -0.45 puts the hinge on its edge.
        _model.AddNode("Hinge_-100", door, at: new(-0.45f, 0, 0));
        _model.AddNode("Seat", _model.AddNode("Placeable_Stool", at: new(2, 0, 0)), box);
        _model.AddNode("Seat", _model.AddNode("Placeable_Stool", at: new(3, 0, 0)), box);

        var scene = _rig.Import(_model, "Flat");

        var children = _rig.ChildrenOf(scene);
        Assert.IsType<SerializedTurningDoorAsset>(children[0]);
        // Children 1 and 2 are the two stools: identical pieces are stored once and referred to
        // twice.
        Assert.Equal(scene.SubObjects[1], scene.SubObjects[2]);
        var stored = _rig.Assets.Engine.Run(_rig.Assets.Manager.GetAllSerializedAssetGuidsAsync);
        // Assets that are not objects have no name here and give null, which the check below lets
        // through.
        var names = stored.Select(guid =>
            (_rig.Assets.Engine.Run(() => _rig.Assets.Manager.GetSerializedAssetByGuidAsync(guid)) as SerializedObjectAsset)
            ?.Name);
        Assert.DoesNotContain(names, name => name is not null && (name.StartsWith("Handle") || name.StartsWith("Hinge")));
        var group = Assert.Single(_rig.Assets.Engine.Run(_rig.Assets.Manager.AssetGroups.GetAllGroupsAsync));
        Assert.Equal(stored.Order(), group.AssetGuids.Order());
        Assert.Equal([scene.SubObjects[1]], _rig.Assets.Read<SerializedObjectGroupAsset>(scene.ObjectGroup).Members);
    }

    [Fact]
    public void AMarkerPlacesTheSceneThatWasImportedEarlierUnderItsName()
    {
        // The first import holds the wall alone and is stored as "Wing". The second has the same
        // name and a marker for "Wing", which must find the earlier scene and not the one being
        // imported.
        _model.AddNode("Wall", mesh: _model.AddBox());
        var earlier = _rig.Import(_model, "Wing");
        _model.AddNode("Scene_Instance_Wing", at: new(3, 0, 0));
        // A marker without a name and one in lower case are no markers; both stay ordinary nodes
        // under their own names.
        _model.AddNode("Scene_Instance_");
        _model.AddNode("scene_instance_Wing");

        var scene = _rig.Import(_model, "Wing");

        Assert.Equal(["Wall", "Wing", "Scene_Instance_", "scene_instance_Wing"],
            _rig.ChildrenOf(scene).Select(child => child.Name));
        // The child refers to the earlier scene by its id and has a local position of zero,
        // although the marker node is at (3, 0, 0).
        Assert.Equal((earlier.Guid, Vector3.Zero), (scene.SubObjects[1], scene.SubObjectTransforms[1].LocalPosition));
        var groups = _rig.Assets.Engine.Run(_rig.Assets.Manager.AssetGroups.GetAllGroupsAsync);
        // The new scene's group also takes in the wall of the earlier scene, so dependencies are
        // followed through the marker.
        Assert.Contains(
            earlier.SubObjects[0], groups.Single(group => group.AssetGuids.Contains(scene.Guid)).AssetGuids);
    }

    [Fact]
    public void TheClosureEndsAtLoopsAndKeepsWhatCannotBeFound()
    {
        var (first, missing) = (Guid.NewGuid(), Guid.NewGuid());
        // The stored group points back at the first asset, which closes a loop, and names an
        // unknown id twice. That id must be collected once and logged once.
        var second = _rig.Assets.Store(new SerializedObjectGroupAsset { Members = [first, missing, missing] });
        var collector = new DependencyCollector();

        _rig.Assets.Run(
            () => collector.ProcessAsset(new SerializedObjectAsset { Guid = first, SubObjects = [second] }));

        Assert.Equivalent(new[] { first, second, missing }, collector.Dependencies, strict: true);
        _rig.Log.Expect($"Dependency {missing} could not be resolved and was skipped.");
        Assert.Equal(1, _rig.Log.Count("could not be resolved"));
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void TheAtlasSwitchOnlyChangesTheProgressLines(bool isEnabled, int lines)
    {
        _rig.Processors.XAtlasEnabled = isEnabled;

        _rig.Import(_model);

        // The model has no nodes, yet the processors still run and report. The occlusion line
        // appears once whichever way the switch is set.
        Assert.Equal(
            (lines, 1), (_rig.Log.Count("Importing: XAtlasProcessor"), _rig.Log.Count("OcclusionBakeProcessor")));
    }

    [Fact]
    public void ASecondImportIsTurnedAwayWithoutDisturbingTheFirst()
    {
        var path = ImportRig.Write(_model.ToGlb());

        // Arguments are evaluated from left to right, so "First" starts before "Second", and
        // WhenAll returns the results in that order whichever ends first.
        var results = _rig.Assets.Engine.Run(() => Task.WhenAll(
            new GltfAssetImporter(path, "First").ImportAssetsAsync(),
            new GltfAssetImporter(path, "Second").ImportAssetsAsync()));

        Assert.Equal(("First", Guid.Empty), (_rig.Assets.Read<SerializedSceneAsset>(results[0]).Name, results[1]));
    }

    [Fact]
    public void AFailingProcessorLeavesNoGroupNoSceneAndNoFlag()
    {
        _model.AddNode("Box", mesh: _model.AddBox());
        // Destroys the processor manager as soon as an asset is stored, so the import fails when
        // part of its work is already in the store.
        _rig.Assets.Manager.AssetStored += _ => _rig.Processors.SceneObject.DestroyImmediately();

        Assert.Equal(Guid.Empty, _rig.Import(ImportRig.Write(_model.ToGlb())));

        _rig.Log.Expect("no processor manager");
        // A failed import must leave no group listed, no scene besides the main one, and the flag
        // cleared, since a flag left set would claim that an import is still running.
        Assert.Empty(_rig.Assets.Engine.Run(_rig.Assets.Manager.AssetGroups.GetAllGroupsAsync));
        Assert.Equal([Scene.Main], Scene.All);
        Assert.False(ImportState.InProgress);
    }
}
