namespace Samples;

/// <summary>A connected piece of surface, which gets a rectangle of a texture to itself.</summary>
internal sealed class Chart
{
    private readonly Part _part;
    private readonly Vector3[] _patternPoints;

    private Chart(Part part, Mesh mesh, int[] corners, Func<Vector3, Vector3> toPattern)
    {
        var vertices = corners.Distinct().ToArray();
        var places = vertices.Index().ToDictionary(each => each.Item, each => each.Index);
        _part = part;
        _patternPoints = [.. vertices.Select(i => toPattern(mesh.Positions[i]))];
        Indices = [.. corners.Select(i => places[i])];
        Positions = [.. vertices.Select(i => Vector3.Transform(mesh.Positions[i], part.ToModel))];
        Normals = [.. vertices.Select(i => Vector3.TransformNormal(mesh.Normals[i], part.ToModel))];

        var uvs = vertices.Select(i => mesh.Uv0[i]).ToArray();
        var (min, max) = (uvs.Aggregate(Vector2.Min), uvs.Aggregate(Vector2.Max));
        Uvs = [.. uvs.Select(uv => (uv - min) / (max - min))];
        Size = Measure();
    }

    public int[] Indices { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    /// <summary>From 0 to 1 across the chart's own rectangle.</summary>
    public Vector2[] Uvs { get; }

    /// <summary>The sides of the surface if it were laid flat, in metres.</summary>
    public Vector2 Size { get; }

    public Finish Finish => _part.Finish;

    /// <summary>Splits a part where its triangles share no vertex.</summary>
    /// <param name="seed">Chooses the piece of timber from which a part with grain is cut.</param>
    public static IEnumerable<Chart> Of(Part part, int seed)
    {
        var mesh = part.Shape.Build();
        var triangles = mesh.Indices.Chunk(3).ToArray();
        var leaders = Enumerable.Range(0, mesh.Positions.Length).ToArray();
        foreach (var triangle in triangles)
        {
            leaders[LeaderOf(triangle[1])] = LeaderOf(triangle[0]);
            leaders[LeaderOf(triangle[2])] = LeaderOf(triangle[0]);
        }

        var toPattern = part.Finish.HasGrain ? AlongGrain(mesh.Bounds.Size, new Vector3(1.7f * seed)) : point => point;
        return triangles.GroupBy(triangle => LeaderOf(triangle[0]))
            .Select(group => new Chart(part, mesh, [.. group.SelectMany(triangle => triangle)], toPattern));

        int LeaderOf(int vertex)
        {
            while (leaders[vertex] != vertex)
            {
                vertex = leaders[vertex] = leaders[leaders[vertex]];
            }

            return vertex;
        }
    }

    public Vector3 ColorAt(int vertex) => Finish.ColorAt(_patternPoints[vertex]);

    public Vector3 ColorAt(in ChartPoint point) => Finish.ColorAt(point.Blend(_patternPoints));

    private static Func<Vector3, Vector3> AlongGrain(Vector3 size, Vector3 offset) =>
        size.X == size.MaxComponent ? point => point + offset
        : size.Y == size.MaxComponent ? point => new Vector3(point.Y, point.X, point.Z) + offset
        : point => new Vector3(point.Z, point.Y, point.X) + offset;

    /// <summary>How far the surface runs for a unit of u and of v, averaged over its triangles.</summary>
    private Vector2 Measure()
    {
        var (sum, weight) = (Vector2.Zero, 0f);
        for (var i = 0; i < Indices.Length; i += 3)
        {
            var (a, b, c) = (Indices[i], Indices[i + 1], Indices[i + 2]);
            var (ab, ac) = (Positions[b] - Positions[a], Positions[c] - Positions[a]);
            var (flatAb, flatAc) = (Uvs[b] - Uvs[a], Uvs[c] - Uvs[a]);
            sum += new Vector2((ab * flatAc.Y - ac * flatAb.Y).Length(), (ac * flatAb.X - ab * flatAc.X).Length());
            weight += MathF.Abs(Vector2.Cross(flatAb, flatAc));
        }

        return sum / weight;
    }
}
