using Engine;
using Engine.Graphics;
using Engine.Physics;

namespace Runtime.Player;

/// <summary>
/// The scene object of one stroke: a band of three vertices to a row, laid on this device's surfaces. Its texture
/// coordinates are half-widths from the centre line and from the start, by which a shader can soften its outline.
/// </summary>
internal sealed class StrokeRibbon
{
    private const string Name = "Sketch Stroke";
    private const int RibbonColumns = 3;

    // A vertex is lifted by this much, and cast back for three times as far, to find the surface under it.
    private const float ProjectionProbe = 0.05f;
    private const float ProjectionReach = 3 * ProjectionProbe;

    private static readonly PropertyId LengthId = "_Length";

    private readonly SketchTool _tool;
    private readonly float _halfWidth;
    private readonly Mesh _mesh = new() { Name = Name };
    private readonly MeshRenderer _renderer;
    private readonly List<Row> _rows = [];
    private readonly List<Vector3> _vertices = [];

    public StrokeRibbon(SketchTool tool, Material material, float worldWidth)
    {
        (_tool, _halfWidth) = (tool, worldWidth / 2);
        var obj = tool.StrokeRoot?.SceneObject.AddChild(Name) ?? new SceneObject(Name, scene: tool.SceneObject.Scene);
        _renderer = obj.AddMesh(_mesh, material);
        (_renderer.CastsShadows, _renderer.ReceivesShadows) = (false, false);
    }

    /// <summary>Adds a row across a point of a surface, both given in the world.</summary>
    public void Append(Vector3 point, Vector3 normal)
    {
        var row = new Row(point, normal, 0);
        var way = Vector3.Zero;
        if (_rows is [.., var previous])
        {
            way = point - previous.Point;
            row = row with { Along = previous.Along + way.Length() / _halfWidth };
            if (_rows.Count == 1)
            {
                // Only now is it known which way the stroke sets out.
                _vertices.Clear();
                Lay(previous, Unfolded(way, normal, previous.Normal));
            }

            way = Unfolded(way, previous.Normal, normal);
        }

        _rows.Add(row);
        Lay(row, way);
    }

    /// <summary>Drops all but the first rows.</summary>
    public void Trim(int rows)
    {
        _rows.RemoveRange(rows, _rows.Count - rows);
        _vertices.RemoveRange(rows * RibbonColumns, _vertices.Count - rows * RibbonColumns);
    }

    /// <summary>Shows the rows as they now are.</summary>
    public void Upload()
    {
        var uvs = new Vector2[_vertices.Count];
        for (var i = 0; i < uvs.Length; i++)
        {
            uvs[i] = new Vector2(i % RibbonColumns - 1, _rows[i / RibbonColumns].Along);
        }

        (_mesh.Positions, _mesh.Uv0, _mesh.Indices) = ([.. _vertices], uvs, Triangles(_rows.Count));
        _renderer.Overrides.SetFloat(LengthId, _rows is [.., var last] ? last.Along : 0);
        Paint();
    }

    /// <summary>Takes on the tool's colour.</summary>
    public void Paint()
    {
        var colors = new Color[_mesh.VertexCount];
        Array.Fill(colors, _tool.Color);
        _mesh.Colors = colors;
    }

    public void Destroy()
    {
        _renderer.SceneObject.DestroyImmediately();
        _mesh.Destroy();
    }

    // A step round a corner runs partly over the other face. Folding that part into this one keeps the row square to
    // the stroke.
    private static Vector3 Unfolded(Vector3 way, Vector3 otherNormal, Vector3 normal) =>
        Vector3.ProjectOnPlane(way, normal) + Quaternion.FromTo(otherNormal, normal) * Vector3.Project(way, normal);

    private static int[] Triangles(int rows)
    {
        const int QuadsPerRow = RibbonColumns - 1;
        const int IndicesPerQuad = 6;

        var indices = new int[Math.Max(0, rows - 1) * QuadsPerRow * IndicesPerQuad];
        for (var quad = 0; quad < indices.Length / IndicesPerQuad; quad++)
        {
            var behind = quad / QuadsPerRow * RibbonColumns + quad % QuadsPerRow;
            var ahead = behind + RibbonColumns;
            ReadOnlySpan<int> corners = [behind, ahead, ahead + 1, behind, ahead + 1, behind + 1];
            corners.CopyTo(indices.AsSpan(quad * IndicesPerQuad));
        }

        return indices;
    }

    private void Lay(Row row, Vector3 way)
    {
        var side = Vector3.Cross(row.Normal, way).Normalized;
        side = side == Vector3.Zero ? row.Normal.Perpendicular.Normalized : side;
        for (var column = -1; column <= 1; column++)
        {
            var vertex = column == 0 ? OnSurface(row.Point, row.Normal) : EdgeOf(row, side * column);
            _vertices.Add(_tool.StrokeRoot?.InverseTransformPoint(vertex) ?? vertex);
        }
    }

    // Beside a corner the edge would end inside the other wall and leave a notch, so it runs on along that wall.
    private Vector3 EdgeOf(Row row, Vector3 outward)
    {
        var across = new Ray(row.Point + row.Normal * _tool.SurfaceOffset, outward);
        if (!PhysicsQuery.Raycast(across, out var wall, _halfWidth, _tool.Surfaces))
        {
            return OnSurface(row.Point + outward * _halfWidth, row.Normal);
        }

        var folded = Quaternion.FromTo(row.Normal, wall.Normal) * outward;
        return OnSurface(wall.Point + folded * (_halfWidth - wall.Distance), wall.Normal);
    }

    private Vector3 OnSurface(Vector3 point, Vector3 normal) =>
        PhysicsQuery.Raycast(
            new Ray(point + normal * ProjectionProbe, -normal), out var hit, ProjectionReach, _tool.Surfaces)
            ? hit.Point + hit.Normal * _tool.SurfaceOffset
            : point + normal * _tool.SurfaceOffset;

    private readonly record struct Row(Vector3 Point, Vector3 Normal, float Along);
}
