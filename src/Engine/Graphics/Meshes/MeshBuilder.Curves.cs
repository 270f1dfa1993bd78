namespace Engine.Graphics;

public sealed partial class MeshBuilder
{
    // The step, in a curve's own parameter, over which its slope is measured.
    private const float SlopeStep = 0.002f;

    /// <summary>A smooth sheet through the points of a function of the unit square.</summary>
    /// <param name="pointAt">Seen from the front, its x runs to the right and its y runs up.</param>
    public MeshBuilder Surface(int columns, int rows, Func<Vector2, Vector3> pointAt)
    {
        AddGrid(columns + 1, rows + 1, (column, row) =>
        {
            var uv = new Vector2((float)column / columns, (float)row / rows);

            // Measured a little inside, because an edge may be drawn together into one point.
            var inside = Vector2.Clamp(uv, new Vector2(2 * SlopeStep), new Vector2(1 - 2 * SlopeStep));
            var (right, up) = (SlopeAt(inside, Vector2.UnitX), SlopeAt(inside, Vector2.UnitY));
            return AddVertex(pointAt(uv), Vector3.Cross(up, right), uv);
        });
        return this;

        Vector3 SlopeAt(Vector2 uv, Vector2 axis) =>
            (pointAt(uv + axis * SlopeStep) - pointAt(uv - axis * SlopeStep)) / SlopeStep;
    }

    /// <summary>A tube along a path from 0 to 1. It is open at an end where its radius is not zero.</summary>
    public MeshBuilder Tube(Func<float, Vector3> pointAt, Func<float, float> radiusAt, int steps = 12, int segments = 8)
    {
        var side = Vector3.Zero;
        AddGrid(segments + 1, steps + 1, (column, row) =>
        {
            var along = (float)row / steps;
            var (before, after) = (MathF.Max(along - SlopeStep, 0), MathF.Min(along + SlopeStep, 1));
            var stretch = pointAt(after) - pointAt(before);
            var direction = Vector3.Normalize(stretch);

            // Each ring is turned as little as can be from the last, so that the tube does not twist.
            side = Vector3.ProjectOnPlane(row == 0 ? direction.Perpendicular : side, direction).Normalized;
            var turn = OnCircle((float)column / segments);
            var outward = side * turn.X + Vector3.Cross(side, direction) * turn.Y;
            var widening = (radiusAt(after) - radiusAt(before)) / stretch.Length();
            return AddVertex(
                pointAt(along) + outward * radiusAt(along),
                outward - direction * widening,
                new Vector2((float)column / segments, along));
        });
        return this;
    }
}
