using Engine;
using Engine.Graphics;
using Engine.UI;
using Harness;
using Runtime.Player;
using Runtime.SharedUI;
using Runtime.SpatialUI;

using static Window.Tests.Apartment;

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

    /// <summary>
    /// Where the placed ruler's reading is seen, and whether any of the line that it reads lies in the window.
    /// </summary>
    public static (SeenDocument Reading, bool IsLineInView) MeasurementReading
    {
        get
        {
            const int Samples = 32;

            var label = Placed("Ruler")!.Get<RulerVisuals>().Label;
            var (start, end) = label.Span;
            var camera = Camera.Main!;
            var isLineInView = Enumerable.Range(0, Samples + 1)
                .Select(step => camera.WorldToScreenPoint(Vector3.Lerp(start, end, step / (float)Samples)))
                .Any(point => point.Z > camera.NearClip && point.X >= 0 && point.Y >= 0
                    && point.X <= Screen.Width && point.Y <= Screen.Height);
            return (Seen(label.Face.SceneObject.Name, label.Face.Transform, label.Face.SceneObject), isLineInView);
        }
    }

    public static SceneObject LibraryObject => Scene.Main.FindAll<PlaceableContentDocument>().Single().SceneObject;

    public static bool IsToolbarShown => Shown.Any(document => document.Name == "Toolbar");

    /// <summary>The shown document of that name, as the eye sees its quad.</summary>
    public static SeenDocument Named(string name) => Shown.Single(document => document.Name == name);

    /// <summary>In degrees: how far the toolbar is turned from standing square to the line of sight.</summary>
    public static float ToolbarTurn => Quaternion.Angle(
        Camera.Main!.Transform.Rotation, Scene.Main.FindAll<ToolbarDocument>().Single().Transform.Rotation);

    private static bool Within(Vector2 point, Rect area) =>
        point.X <= area.Max.X + 0.5f && point.Y <= area.Max.Y + 0.5f;

    private static SeenDocument Seen(DocumentInteractable document) =>
        Seen(document.SceneObject.Name, document.Transform, document.SceneObject);

    private static SeenDocument Seen(string name, Transform transform, SceneObject quad)
    {
        var camera = Camera.Main!;
        var corners = quad.Get<MeshFilter>().Mesh!.Positions
            .Select(corner => camera.WorldToScreenPoint(transform.TransformPoint(corner)))
            .ToArray();
        var pixels = corners.Select(corner => new Vector2(corner.X, Screen.Height - corner.Y)).ToArray();
        return new SeenDocument(
            name,
            pixels.Aggregate(Vector2.Min),
            pixels.Aggregate(Vector2.Max),
            corners.All(corner => corner.Z > camera.NearClip));
    }
}
