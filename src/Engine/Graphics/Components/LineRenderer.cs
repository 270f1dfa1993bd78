/*
 * Turns a list of world points into a strip mesh that is reshaped for each viewer. The setters
 * only store points, widths and colours; MeshFor reads them and writes two vertices per point into
 * the one mesh it owns, so the next call overwrites what the last returned. Texture coordinates
 * and indices depend on the point count alone, so Resize remakes them only when that changes.
 */
namespace Engine.Graphics;

/// <summary>
/// Draws a ribbon through points of the world that always faces the camera. Its u runs from 0 to 1 along it.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private readonly Mesh _ribbon = new() { Name = "Line" };
    private Vector3[] _points = new Vector3[2];

    public LineRenderer() => (CastsShadows, ReceivesShadows) = (false, false);

    public int PositionCount
    {
        get => _points.Length;
        // Points that still fit are kept and added ones start at the origin.
        set => Array.Resize(ref _points, value);
    }

    public float StartWidth { get; set; } = 0.01f;

    public float EndWidth { get; set; } = 0.01f;

    public float WidthMultiplier { get; set; } = 1;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public override Bounds Bounds =>
        Bounds.Around(_points).Expanded(MathF.Max(StartWidth, EndWidth) * WidthMultiplier / 2);

    public Vector3 GetPosition(int index) => _points[index];

    public void SetPosition(int index, Vector3 position) => _points[index] = position;

    public void SetPositions(params ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    internal override Mesh? MeshFor(Vector3 viewer, out Matrix4x4 toWorld)
    {
        // The points are already in world space, so the object's own transform does not move the
        // line.
        toWorld = Matrix4x4.Identity;
        // Two points or more also keep the divisor of the fraction along the line above zero.
        if (_points.Length < 2)
        {
            return null;
        }

        if (_ribbon.VertexCount != 2 * _points.Length)
        {
            Resize();
        }

        var (positions, normals, colors, last) =
            (_ribbon.Positions, _ribbon.Normals, _ribbon.Colors, _points.Length - 1);
        for (var i = 0; i <= last; i++)
        {
            var (point, along) = (_points[i], (float)i / last);
            // Inner points take the direction between their two neighbours; the clamped indices
            // leave each end its single segment.
            var direction = _points[Math.Min(i + 1, last)] - _points[Math.Max(i - 1, 0)];
            var toViewer = (viewer - point).Normalized;
            var halfWidth = float.Lerp(StartWidth, EndWidth, along) * WidthMultiplier / 2;
            var side = Vector3.Cross(direction.Normalized, toViewer).Normalized * halfWidth;
            (positions[2 * i], positions[2 * i + 1]) = (point - side, point + side);
            normals[2 * i] = normals[2 * i + 1] = toViewer;
            colors[2 * i] = colors[2 * i + 1] = Color.Lerp(StartColor, EndColor, along);
        }

        _ribbon.Positions = positions;
        return _ribbon;
    }

    protected override void OnDestroy() => _ribbon.Destroy();

    private void Resize()
    {
        var count = 2 * _points.Length;
        (_ribbon.Positions, _ribbon.Normals, _ribbon.Colors) =
            (new Vector3[count], new Vector3[count], new Color[count]);
        // The integer division pairs the vertices: three points give u 0, 0, 0.5, 0.5, 1, 1.
        _ribbon.Uv0 = [.. Enumerable.Range(0, count).Select(i => new Vector2(i / 2 / (_points.Length - 1f), i % 2))];
        _ribbon.Indices =
        [
            .. Enumerable.Range(0, _points.Length - 1)
                .SelectMany(i => new[] { 2 * i, 2 * i + 1, 2 * i + 3, 2 * i, 2 * i + 3, 2 * i + 2 }),
        ];
    }
}
