using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;

namespace Runtime.SpatialUI;

/// <summary>
/// Keeps a document's quad trimmed to what the document shows, so that the empty rest of its panel neither stops a
/// ray nor is drawn. The whole panel would be one unit square.
/// </summary>
public sealed class DocumentSurface : Component
{
    private Document _document = null!;
    private Rect _shown;
    private Mesh? _mesh;

    /// <summary>The point of the panel at the object's origin, as shares of its size from the bottom left.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f);

    protected override void OnAwake()
    {
        _document = SceneObject.Get<Document>();
        _document.Panel.Painted += Trim;
    }

    protected override void OnDestroy() => _mesh?.Destroy();

    private void Trim()
    {
        var shown = ShownArea();
        if (shown == _shown)
        {
            return;
        }

        _shown = shown;
        var previous = _mesh;
        _mesh = shown is { Width: > 0, Height: > 0 } ? QuadOver(shown) : null;
        SceneObject.Get<MeshFilter>().Mesh = _mesh;
        SceneObject.Get<MeshCollider>().Mesh = _mesh;
        SceneObject.Get<MeshRenderer>().Material!.Texture = _document.TargetTexture;
        previous?.Destroy();
    }

    // In texture coordinates. Open menus lie beside the document's root, not in it.
    private Rect ShownArea()
    {
        var (panel, root) = (_document.Panel, _document.Root);
        var (min, max) = (panel.Size, Vector2.Zero);
        Include(root.Parts);
        Include(panel.Root.Parts);
        (min, max) = (Vector2.Max(min, Vector2.Zero) / panel.Size, Vector2.Min(max, panel.Size) / panel.Size);
        return new Rect(new Vector2(min.X, 1 - max.Y), max - min);

        void Include(IReadOnlyList<Element> elements)
        {
            for (var i = 0; i < elements.Count; i++)
            {
                if (elements[i] != root && elements[i].PanelBounds is { Width: > 0, Height: > 0 } bounds)
                {
                    (min, max) = (Vector2.Min(min, bounds.Position), Vector2.Max(max, bounds.Max));
                }
            }
        }
    }

    private Mesh QuadOver(Rect area)
    {
        var mesh = new MeshBuilder().Quad().Build(SceneObject.Name);
        mesh.Uv0 = Array.ConvertAll(mesh.Uv0, corner => area.Position + corner * area.Size);
        mesh.Positions = Array.ConvertAll(mesh.Uv0, uv => new Vector3(uv - Pivot, 0));
        return mesh;
    }
}
