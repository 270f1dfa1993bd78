/*
 * Runs VhacdProcessor over stored scenes and checks which colliders each mesh part ends up with.
 * Process builds a small hierarchy, saves it, processes the stored asset and returns its root, and
 * PartsOf then reads the mesh parts below that root. The root's name matters: the Placeable_
 * prefix leads to convex colliders, and without it a part keeps its triangles.
 */
using Engine;
using Engine.Geometry;
using Engine.Graphics;
using Engine.Physics;
using Runtime.AssetManagement.Assets;
using Runtime.Processing;
using Runtime.Tests.Import;

namespace Runtime.Tests.Processing;

public sealed class VhacdProcessorTests : IDisposable
{
    private readonly ImportRig _rig = new();
    /// <summary>
    /// Two legs at x = -1 and 1 under a lintel leave an opening from x = -0.8 to 0.8. One convex
    /// hull around the whole arch would close it.
    /// </summary>
    private readonly Mesh _arch = new MeshBuilder()
        .At(-1, 0, 0).Box(0.4f, 2, 0.4f).At(1, 0, 0).Box(0.4f, 2, 0.4f).At(0, 1.2f, 0).Box(2.4f, 0.4f, 0.4f).Build();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void AnArchOfAPlaceableStaysOpenWhileItsCollidersBecomeConvex()
    {
        Assert.SkipUnless(ConvexDecomposer.IsAvailable, "This build has no decomposer.");

        // The arch is given twice to show that parts with the same mesh share their hulls, and the
        // plain box to show that a mesh can stay its own collider.
        var placeable = Process("Placeable_Arch", _arch, _arch, new MeshBuilder().At(5, 0, 0).Box(1, 1, 1).Build());

        var parts = PartsOf(placeable);
        Assert.All(parts, part => Assert.Equal(CollisionType.Convex, part.CollisionType));
        // The arch consists of three boxes, so fewer than three convex hulls could not keep it
        // open.
        Assert.InRange(parts[0].ColliderGuids.Length, 3, 16);
        Assert.Equal(parts[0].ColliderGuids, parts[1].ColliderGuids);
        Assert.Equal([parts[2].MeshGuid], parts[2].ColliderGuids);
        _rig.Assets.Spawn(placeable.Guid);
        // The first ray meets the right leg, and the second goes through the middle of the
        // opening.
        Assert.True(PhysicsQuery.Raycast(new Ray(new(1, 0, -3), Vector3.Forward), out _));
        Assert.False(PhysicsQuery.Raycast(new Ray(new(0, 0, -3), Vector3.Forward), out _));
    }

    [Fact]
    public void WhatDoesNotMoveKeepsItsTriangles()
    {
        var part = PartsOf(Process("Arch", _arch)).Single();

        Assert.Equal((CollisionType.Mesh, part.MeshGuid), (part.CollisionType, part.ColliderGuids.Single()));
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2 }, "it gave no hull")]
    [InlineData(new[] { 0, 1, 2, 3 }, "The indices are not whole triangles")]
    public void AMeshThatCannotBeDecomposedKeepsItsCollider(int[] indices, string reason)
    {
        Assert.SkipUnless(ConvexDecomposer.IsAvailable, "This build has no decomposer.");

        // All 1025 positions are at the origin, so the first triangle has no extent to build a
        // hull from. Four indices are one more than a whole triangle and are refused for that.
        var part = PartsOf(Process("Placeable_Speck",
            new Mesh { Positions = new Vector3[1025], Indices = indices })).Single();

        Assert.Equal([part.MeshGuid], part.ColliderGuids);
        _rig.Log.Expect($"keeps its collider, whose decomposition failed: {reason}");
    }

    [Fact]
    public void WithoutADecomposerCollidersAreOnlyMarkedConvex()
    {
        var any = _rig.Processors;
        // This manager takes its materials and light template from the rig's manager and sets no
        // decomposer. The logged line shows that the processor then falls back, so the test needs
        // no skip.
        new SceneObject("Without").Add(new ProcessorManager
        {
            Material = any.Material,
            AlphaTestMaterial = any.Material,
            TransparentMaterial = any.Material,
            DefaultMaterial = any.Material,
            GridLightTemplate = any.GridLightTemplate,
        });

        var part = PartsOf(Process("Placeable_Arch", _arch)).Single();

        Assert.Equal((CollisionType.Convex, part.MeshGuid), (part.CollisionType, part.ColliderGuids.Single()));
        _rig.Log.Expect("Using basic convex hull.");
    }

    private SerializedObjectAsset Process(string name, params Mesh[] meshes)
    {
        var root = new SceneObject(name);
        var group = root.AddChild("Group");
        Array.ForEach(meshes, mesh => group.AddChild("Part").AddMesh(mesh, Material.Lit(Color.White)));
        // The colliders must exist before the save, because the processor works on the stored
        // parts and their collider lists.
        new CreateMeshCollidersFromMeshFiltersProcessor().ProcessScene(root);
        var scene = new SerializedSceneAsset { SubObjects = [_rig.Assets.Save(root)] };
        // The live copy has to go, or the raycasts would meet its colliders as well as those of
        // the spawned asset.
        root.DestroyImmediately();
        _rig.Assets.Run(() => new VhacdProcessor().ProcessAsset(scene));
        return _rig.ChildrenOf(scene).Single();
    }

    /// <summary>
    /// Goes through the single group under the root. Single and Cast make the test fail if the
    /// hierarchy comes back in another shape.
    /// </summary>
    private SerializedMeshObjectAsset[] PartsOf(SerializedObjectAsset root) =>
        [.. _rig.ChildrenOf(_rig.ChildrenOf(root).Single()).Cast<SerializedMeshObjectAsset>()];
}
