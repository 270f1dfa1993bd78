namespace Samples;

/// <summary>A place in one of a chart's triangles.</summary>
/// <param name="FirstCorner">Where the triangle begins among the chart's indices.</param>
internal readonly record struct ChartPoint(Chart Chart, int FirstCorner, Vector3 Weights)
{
    public Vector3 Position => Blend(Chart.Positions);

    public Vector3 Normal => Vector3.Normalize(Blend(Chart.Normals));

    public Vector3 Blend(Vector3[] values) =>
        values[Chart.Indices[FirstCorner]] * Weights.X
        + values[Chart.Indices[FirstCorner + 1]] * Weights.Y
        + values[Chart.Indices[FirstCorner + 2]] * Weights.Z;
}
