/*
 * Takes three objects that share one mesh through the lightmap atlas steps of XAtlasProcessor and
 * checks the stored result. The steps are called one by one so that the atlas can be generated
 * with settings that force several pages.
 */
using Engine;
using Engine.Graphics;
using Runtime.AssetManagement.Assets;
using Runtime.Processing;
using Runtime.Tests.Import;

namespace Runtime.Tests.Processing;

public sealed class XAtlasProcessorTests : IDisposable
{
    private readonly ImportRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ObjectsThatShareAMeshComeBackFromAnAtlasOfSeveralPagesWithAMaterialForEach()
    {
        var (room, box, material) =
            (new SceneObject("Room"), new MeshBuilder().Box(1, 1, 1).Build(), Material.Lit(Color.White));
        Array.ForEach(["Left", "Right", "Placeable_Box"], name => room.AddChild(name).AddMesh(box, material));
        var stored = _rig.Assets.Read<SerializedObjectAsset>(_rig.Assets.Save(room));
        // With dynamic objects skipped, Placeable_Box keeps its material list and serves below as
        // the unchanged reference.
        var processor = new XAtlasProcessor { SharedAtlas = true, SkipDynamicObjects = true };
        // A face of the unit box takes 40 texels, and two of them side by side need 80, more than
        // the 64 of a page. So the six faces of a box can't share one page.
        var crowded = XAtlasGenerateSettings.CreateDefault() with { Resolution = 64, TexelsPerUnit = 40 };

        _rig.Assets.Run(async () =>
        {
            await processor.ProcessAssetInternal(stored);
            var infos = XAtlas.Generate(processor.Meshes.Values, sharedAtlas: true, crowded);
            // Zip pairs meshes and infos by position, so both must come from the same enumeration
            // of Meshes. Storing comes last, because Generate rewrites the meshes in place.
            await processor.UpdateMeshObjectsAsync(processor.Meshes.Values.Zip(infos).ToDictionary());
            await Task.WhenAll(
                processor.Meshes.Select(mesh => XAtlasProcessor.StoreMeshAsync(mesh.Key, mesh.Value, true)));
        });

        var parts = _rig.ChildrenOf(stored).Cast<SerializedMeshObjectAsset>().ToArray();
        // Left and Right began with the same mesh, but each needs its own place in the atlas and
        // so its own copy.
        Assert.NotEqual(parts[0].MeshGuid, parts[1].MeshGuid);
        Assert.Empty(parts[2].MaterialLightmapPages);
        Assert.All(parts[..2], part =>
        {
            var mesh = _rig.Assets.Read<SerializedMeshAsset>(part.MeshGuid);
            Assert.True(mesh is { HasLightmapPages: true, SubMeshCounts.Length: > 1 });
            // The original material is repeated for each sub-mesh, and each sub-mesh lies on a
            // page of its own.
            Assert.Equal(mesh.SubMeshCounts.Select(_ => parts[2].MaterialGuids[0]), part.MaterialGuids);
            Assert.Equal(mesh.SubMeshCounts.Length, part.MaterialLightmapPages.Distinct().Count());
        });
    }
}
