/*
 * Checks two steps that light a room: one hangs lights in a grid under the ceiling, the other
 * stores spherical harmonics with mesh objects. Both tests build the room from Slab boxes in the
 * shared _room object. The first reads the lights from the processor itself, the second saves the
 * room, spawns it again and reads the result back from the stored assets.
 */
using Content;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Harness;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Data;
using Runtime.Processing;
using Runtime.Tests.Import;

namespace Runtime.Tests.Processing;

public sealed class LightingProcessorTests : IDisposable
{
    private readonly ImportRig _rig = new();
    private readonly SceneObject _room = new("Room");

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void LightsHangOnEveryOtherCellWithRoomBelowAndMakeUpForTheBakedLight()
    {
        var dim = Material.Lit(Color.White);
        dim.Properties.SetTexture(
            MaterialId.GlobalIlluminationMap,
            new Texture2D(1, 1, TextureFormat.RgbaFloat).Fill((_, _) => new Color(0.25f, 0.25f, 0.25f)));
        Slab(new Vector3(2, -0.05f, 2), new Vector3(4.5f, 0.1f, 4.5f), dim);
        Slab(new Vector3(2, 2.55f, 2), new Vector3(4, 0.1f, 4), dim);
        // This box lies in cell (4, 3), as (int)3.75 + 1 = 4 and (int)2.75 + 1 = 3. That is the
        // one cell of the chequered pattern missing from the expected list.
        Slab(new Vector3(3.75f, 2, 2.75f), new Vector3(0.05f), dim);
        var processor = new LightGridProcessor();

        processor.ProcessScene(_room);

        // The cells start at the floor's corner; those on its edge are beside the ceiling, and the box hinders one.
        Assert.Equal(
            [(1, 2), (1, 4), (2, 1), (2, 3), (3, 2), (3, 4), (4, 1)],
            processor.Lights.Select(light => light.Transform.Position).Select(at => ((int)at.X + 1, (int)at.Z + 1)));
        Assert.All(processor.Lights, light =>
        {
            // The ceiling is 0.1 thick around 2.55, so its underside is at 2.5 and the lights hang
            // 0.01 below it.
            Assert.Equal(2.49f, light.Transform.Position.Y, 0.001f);
            Assert.Equal(48, light.Overrides.GetColor(MaterialId.EmissionColor).G, 0.01f);
        });

        var first = processor.Lights[0];
        processor.Dispose();
        _rig.Assets.Engine.Step();
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void EachListedMeshObjectGetsTheLightOfItsPlaceStored()
    {
        _rig.Assets.Engine.OpenGraphics();
        LightingTemplates.AddRenderers();
        LightingTemplates.Manager.Instantiate();
        Slab(Vector3.Zero, new Vector3(0.2f), Material.Lit(Color.White));
        Slab(Vector3.Right, new Vector3(0.1f, 8, 8), Material.Lit(new Color(1, 0, 0)));
        var guid = _rig.Assets.Save(_room);
        // The live room must go once it is saved, or it would stand in the same place as the
        // spawned copy.
        _room.DestroyImmediately();
        var parts = _rig.Assets.Spawn(guid).FindAllInChildren<Renderer>();
        List<Renderer> occluders = [parts[0]];
        var document = _rig.Assets.Read<SerializedObjectAsset>(guid);

        _rig.Assets.Run(() => new SphericalHarmonicsProcessor(occluders).ProcessAsset(document));

        var stored = parts
            .Select(part => part.SceneObject.Get<ObjectAssetLoader>().AssetGuid)
            .Select(_rig.Assets.Read<SerializedMeshObjectAsset>)
            .Select(part => part.SphericalHarmonics!.Value)
            .ToArray();
        const int TowardsX = 3;
        // The wall at x = 1 is red, so light from that side has over twice as much red (X) as
        // green (Y), though some green remains.
        Assert.True(stored[0][TowardsX].X > 2 * stored[0][TowardsX].Y && stored[0][TowardsX].Y > 0);
        Assert.Equal(Vector3.Zero, stored[1][TowardsX]);
        // The processor empties the list it was given, so a caller must not count on its contents
        // afterwards.
        Assert.Empty(occluders);
    }

    private SceneObject Slab(Vector3 position, Vector3 size, Material material)
    {
        var slab = _room.AddChild("Slab", position);
        var mesh = slab.AddMesh(new MeshBuilder().Box(size).Build(), material).Mesh;
        slab.Add(new MeshCollider { Mesh = mesh });
        return slab;
    }
}
