using Engine;
using Engine.UI;
using Harness;
using MongoDB.Bson;
using Runtime.AssetManagement.Assets;
using Runtime.Data.Documents;
using Runtime.Portal;
using Runtime.SharedUI;
using Scenario.Tests.Objects;

using static Scenario.Tests.Assets.SampleAssets;

namespace Scenario.Tests.Library;

/// <summary>Scenes and furniture for the menus to list, and what they show of them. It runs inside a peer.</summary>
internal static class Catalogue
{
    public static PlaceableLibrary Shelf =>
        Scene.Main.FindAll<PlaceableContentDocument>().Single().SceneObject
            .Get<Document>().Root.Get<PlaceableLibrary>();

    public static string[] TileNames => [.. Tiles.Select(NameOf)];

    public static SceneBox[] SceneBoxes => [.. MenuInput.FindShown("Scenes")?.Children.OfType<SceneBox>() ?? []];

    private static IEnumerable<Element> Tiles => Shelf.Get("Rows").Children;

    public static Button WaitForTile(string name)
    {
        Peer.Engine.StepUntil(() => TileNames.Contains(name), $"a tile named {name}");
        return Tiles.First(tile => NameOf(tile) == name).Get<Button>();
    }

    /// <summary>
    /// Stores the <see cref="Showroom"/> with its two groups, as an import into the current project would.
    /// </summary>
    public static async Task<Guid> StoreShowroomAsync()
    {
        var scene = await Showroom.StoreAsync();
        var furniture = await Manager.GetStoredAssetGuidsByTypeAsync<SerializedPlaceableObjectAsset>();
        await StoreAsync(new SerializedObjectGroupAsset { Name = "Showroom", Members = furniture });
        await GroupAsync(Projects.CurrentProjectId, await Manager.GetStoredAssetGuidsByTypeAsync<SerializedAsset>());
        return scene;
    }

    public static Task GroupAsync(ObjectId project, params Guid[] assets) => Manager.AssetGroups.SaveGroupAsync(
        new AssetGroup { Id = Guid.NewGuid(), Name = "Group", ProjectId = project, AssetGuids = [.. assets] });

    private static string NameOf(Element tile) => ((PlaceableDisplay)tile.DataSource!).Name;
}
