using Engine;
using Engine.Graphics;
using Engine.UI;
using Harness;
using Runtime.SharedUI;
using Runtime.SpatialUI;

namespace Window.Tests;

/// <summary>Where the documents in space are seen in the window. All of it runs inside the program.</summary>
internal static class Documents
{
    /// <summary>Every document that is shown, as the eye sees its quad.</summary>
    public static SeenDocument[] Shown =>
    [
        .. Scene.Main.FindAll<DocumentInteractable>()
            .Where(document => document.Visible
                && document.SceneObject.Find<MeshFilter>()?.Mesh is { VertexCount: > 0 })
            .Select(Seen),
    ];

    public static bool IsMenuShown => NavbarDocument.Instance!.SceneObject.Get<DocumentInteractable>().Visible;

    public static bool IsKeyboardShown =>
        Scene.Main.FindAll<KeyboardDocument>().Any(keyboard => keyboard.DocumentInteractable.Visible);

    /// <summary>
    /// Whether every tile of the library's grid lies either wholly inside its view or wholly outside, and how many
    /// lie inside.
    /// </summary>
    public static (bool AreWhole, int Inside) LibraryTiles
    {
        get
        {
            var rows = MenuInput.FindShown("Rows")!;
            var view = rows.FindInParents<ScrollView>()!.PanelBounds;
            var tiles = rows.Children.Select(tile => tile.PanelBounds).ToArray();
            var inside = tiles.Count(tile => view.Contains(tile.Position) && Within(tile.Max, view));
            var outside = tiles.Count(tile => !tile.Overlaps(view));
            return (inside + outside == tiles.Length, inside);
        }
    }

    private static bool Within(Vector2 point, Rect area) =>
        point.X <= area.Max.X + 0.5f && point.Y <= area.Max.Y + 0.5f;

    private static SeenDocument Seen(DocumentInteractable document)
    {
        var (camera, transform) = (Camera.Main!, document.Transform);
        var corners = document.SceneObject.Get<MeshFilter>().Mesh!.Positions
            .Select(corner => camera.WorldToScreenPoint(transform.TransformPoint(corner)))
            .ToArray();
        var pixels = corners.Select(corner => new Vector2(corner.X, Screen.Height - corner.Y)).ToArray();
        return new SeenDocument(
            document.SceneObject.Name,
            pixels.Aggregate(Vector2.Min),
            pixels.Aggregate(Vector2.Max),
            corners.All(corner => corner.Z > camera.NearClip));
    }
}
