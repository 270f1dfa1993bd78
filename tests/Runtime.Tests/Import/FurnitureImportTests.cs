/*
 * Imports a floor and three identical crates whose nodes are named as placeable, and checks what
 * is stored for them. The constructor builds the model afresh for each test, and the tests import
 * it through an ImportRig. One test looks at the stored piece over two imports; the other makes
 * the piece impossible to build, then restores the templates and imports again.
 */
using Content;
using Engine.Graphics;
using Harness;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.Tests.Import;

/// <summary>None of these opens a graphics device, as a server does not.</summary>
public sealed class FurnitureImportTests : IDisposable
{
    private readonly ImportRig _rig = new();
    private readonly TestModel _model = new();

    public FurnitureImportTests()
    {
        _model.AddNode("Floor", mesh: _model.AddBox(9, 0.1f, 9));
        for (var i = 0; i < 3; i++)
        {
            _model.AddNode(
                "Body", _model.AddNode("Placeable_Crate", at: new(i, 1, 0)), _model.AddBox(0.4f, 0.5f, 0.6f));
        }
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void EachImportBorrowsADeviceAndLeavesOnePieceWithAPreviewAndAShadow()
    {
        for (var imports = 1; imports <= 2; imports++)
        {
            // The floor is the first child; the three crates after it must share one id.
            var crate = _rig.Assets.Read<SerializedPlaceableObjectAsset>(
                Assert.Single(_rig.Import(_model).SubObjects[1..].Distinct()));

            Assert.False(GraphicsDevice.IsOpen);
            Assert.NotNull(crate.Preview);
            Assert.Equal(["Body", "Shadow"], _rig.ChildrenOf(crate).Select(part => part.Name));
            // The log and the store both keep what earlier imports left, so each count grows by
            // one per import.
            Assert.Equal(imports, _rig.Log.Count("Importing: OcclusionBaker baked 1 assets"));
            var stored = _rig.Assets.Engine.Run(
                IAssetManager.Current.GetStoredAssetGuidsByTypeAsync<SerializedPlaceableObjectAsset>);
            Assert.Equal(imports, stored.Count());
        }
    }

    [Fact]
    public void APieceThatCannotBeBuiltFailsItsImportButNotTheNext()
    {
        var factory = NetworkObjectAssetFactory.Instance!;
        // Without the entry for mesh objects the crate's parts have no template. The full table
        // has to be put back before the second import.
        factory.TypesWithNetworkObjectTemplates =
            [.. AssetTemplates.Table.Where(entry => entry.TypeName != nameof(SerializedMeshObjectAsset))];

        Assert.Equal(Guid.Empty, _rig.Import(ImportRig.Write(_model.ToGlb())));

        _rig.Log.Expect("No template fits");
        _rig.Log.Expect("'Crate' could not be built");
        Assert.Equal((false, false), (ImportState.InProgress, GraphicsDevice.IsOpen));
        factory.TypesWithNetworkObjectTemplates = AssetTemplates.Table;
        // The floor and three crates, the shared piece being listed once per place.
        Assert.Equal(4, _rig.Import(_model).SubObjects.Length);
    }
}
