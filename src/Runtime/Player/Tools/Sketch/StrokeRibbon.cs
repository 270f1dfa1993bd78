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
    private const int RibbonColumns = RibbonBuffers.Columns;

    // A vertex is lifted by this much, and cast back for three times as far, to find the surface under it.
    private const float ProjectionProbe = 0.05f;
    private const float ProjectionReach = 3 * ProjectionProbe;

    private static readonly PropertyId LengthId = "_Length";

    private readonly SketchTool _tool;
    private readonly float _halfWidth;
    private readonly Mesh _mesh = new() { Name = Name };
    private readonly MeshRenderer _renderer;
    private readonly List<Row> _rows = [];
    private RibbonBuffers? _buffers;
    private int _vertexCount;

    /// <summary>Starts a ribbon that grows in the given arrays until it is sealed.</summary>
    public StrokeRibbon(SketchTool tool, Material material, float worldWidth, RibbonBuffers buffers)
    {
        (_tool, _halfWidth, _buffers) = (tool, worldWidth / 2, buffers);
        buffers.Paint(tool.Color);
        var obj = tool.StrokeRoot?.SceneObject.AddChild(Name) ?? new SceneObject(Name, scene: tool.SceneObject.Scene);
        _renderer = obj.AddMesh(_mesh, material);
        (_renderer.CastsShadows, _renderer.ReceivesShadows) = (false, false);
    }

    private RibbonBuffers Buffers =>
        _buffers ?? throw new InvalidOperationException("A sealed ribbon no longer grows.");

    /// <summary>Adds a row across a point of a surface, both given in the world.</summary>
    public void Append(Vector3 point, Vector3 normal)
    {
        Buffers.Reserve(_rows.Count + 1, _tool.Color);
        var row = new Row(point, normal, 0);
        var way = Vector3.Zero;
        if (_rows is [.., var previous])
        {
            way = point - previous.Point;
            row = row with { Along = previous.Along + way.Length() / _halfWidth };
            if (_rows.Count == 1)
            {
                // Only now is it known which way the stroke sets out.
                _vertexCount = 0;
                Lay(previous, Unfolded(way, normal, previous.Normal));
            }

            way = Unfolded(way, previous.Normal, normal);
        }

        _rows.Add(row);
        Lay(row, way);
        Join(_rows.Count - 1);
    }

    /// <summary>Drops all but the first rows.</summary>
    public void Trim(int rows)
    {
        _rows.RemoveRange(rows, _rows.Count - rows);
        _vertexCount = rows * RibbonColumns;
    }

    /// <summary>Shows the rows as they now are.</summary>
    public void Upload()
    {
        var buffers = Buffers;

        // What lies beyond the rows collapses onto the first vertex: it draws nothing and leaves the bounds alone.
        var used = IndexCount;
        buffers.Positions.AsSpan(_vertexCount).Fill(_vertexCount > 0 ? buffers.Positions[0] : Vector3.Zero);
        buffers.Indices.AsSpan(used).Clear();
        (_mesh.Positions, _mesh.Uv0, _mesh.Colors, _mesh.Indices) =
            (buffers.Positions, buffers.Uvs, buffers.Colors, buffers.Indices);
        _renderer.Overrides.SetFloat(LengthId, Length);
    }

    /// <summary>Shows the rows for good, in arrays of their own, and lets go of the growing ones.</summary>
    public void Seal()
    {
        var buffers = Buffers;
        (_mesh.Positions, _mesh.Uv0, _mesh.Indices) = (
            buffers.Positions[.._vertexCount], buffers.Uvs[.._vertexCount], buffers.Indices[..IndexCount]);
        _renderer.Overrides.SetFloat(LengthId, Length);
        _buffers = null;
        Paint();
    }

    /// <summary>Takes on the tool's colour.</summary>
    public void Paint()
    {
        if (_buffers is { } buffers)
        {
            buffers.Paint(_tool.Color);
            _mesh.Colors = buffers.Colors;
            return;
        }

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

    private int IndexCount => Math.Max(0, _rows.Count - 1) * RibbonBuffers.IndicesPerRow;

    private float Length => _rows is [.., var last] ? last.Along : 0;

    // The two quads between a row and the one behind it.
    private void Join(int row)
    {
        if (row == 0)
        {
            return;
        }

        var indices = Buffers.Indices.AsSpan((row - 1) * RibbonBuffers.IndicesPerRow);
        for (var column = 0; column < RibbonColumns - 1; column++)
        {
            var behind = (row - 1) * RibbonColumns + column;
            var ahead = behind + RibbonColumns;
            ReadOnlySpan<int> corners = [behind, ahead, ahead + 1, behind, ahead + 1, behind + 1];
            corners.CopyTo(indices[(column * corners.Length)..]);
        }
    }

    private void Lay(Row row, Vector3 way)
    {
        var side = Vector3.Cross(row.Normal, way).Normalized;
        side = side == Vector3.Zero ? row.Normal.Perpendicular.Normalized : side;
        for (var column = -1; column <= 1; column++)
        {
            var vertex = column == 0 ? OnSurface(row.Point, row.Normal) : EdgeOf(row, side * column);
            Buffers.Positions[_vertexCount] = _tool.StrokeRoot?.InverseTransformPoint(vertex) ?? vertex;
            Buffers.Uvs[_vertexCount++] = new Vector2(column, row.Along);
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
