namespace Samples;

/// <summary>The parts of a model that share a material, laid out and painted.</summary>
internal sealed class Surface
{
    // Texels to a metre. The import bakes a placeable's occlusion at the size of its colour map, so that stays small.
    private const float LightDetail = 28;
    private const float FurnitureDetail = 70;
    private const float LargestFurnitureMap = 400;
    private const float LargestLightMap = 300;
    private const int JpegQuality = 93;

    private readonly Chart[] _charts;

    /// <param name="lightAt">The light at a point and normal of the model, if it is built in.</param>
    public Surface(Sheen sheen, IEnumerable<Part> parts, Func<Vector3, Vector3, float>? lightAt)
    {
        _charts = [.. parts.SelectMany(Chart.Of)];
        var firstVertex = 0;
        foreach (var chart in _charts)
        {
            Indices.AddRange(chart.Indices.Select(index => firstVertex + index));
            firstVertex += chart.Positions.Length;
        }

        Sheen = sheen;
        if (sheen.IsPaintedByVertex)
        {
            Colors = ForEachVertex((chart, i) =>
                Linear(chart.ColorAt(i)) * (lightAt?.Invoke(chart.Positions[i], chart.Normals[i]) ?? 1));
        }
        else if (sheen.Opacity < 1)
        {
            Tint = Linear(_charts[0].ColorAt(0));
        }
        else
        {
            Paint(lightAt);
        }
    }

    public Sheen Sheen { get; }

    public List<int> Indices { get; } = [];

    public Vector3[] Positions => ForEachVertex((chart, i) => chart.Positions[i]);

    public Vector3[] Normals => ForEachVertex((chart, i) => chart.Normals[i]);

    public Vector2[]? Uvs { get; private set; }

    /// <summary>In linear light, as is <see cref="Tint"/>.</summary>
    public Vector3[]? Colors { get; }

    public Vector3 Tint { get; private set; } = Vector3.One;

    /// <summary>A JPEG file.</summary>
    public byte[]? ColorMap { get; private set; }

    /// <summary>A PNG file.</summary>
    public byte[]? OcclusionMap { get; private set; }

    private static Vector3 Linear(Vector3 srgb) => new Color(srgb.X, srgb.Y, srgb.Z).Linear.Rgb;

    private void Paint(Func<Vector3, Vector3, float>? lightAt)
    {
        var side = MathF.Sqrt(_charts.Sum(chart => chart.Size.X * chart.Size.Y));
        var finishes = _charts.Select(chart => chart.Finish).Distinct().ToArray();
        var wanted = finishes.Max(finish => finish.Detail);
        var colorDetail = lightAt is null
            ? MathF.Min(MathF.Max(wanted, FurnitureDetail), LargestFurnitureMap / side)
            : wanted;

        // Colour maps of furniture have gutters of two texels, for the sake of their mip levels.
        var coarsest = lightAt is null ? colorDetail / 2 : MathF.Min(LightDetail, LargestLightMap / side);
        var atlas = new Atlas(_charts, coarsest);
        Uvs = ForEachVertex(atlas.UvOf);
        if (lightAt is not null)
        {
            OcclusionMap = ImageCodec.EncodePng(atlas.Paint(1, point => new(lightAt(point.Position, point.Normal))));
        }

        if (lightAt is not null && finishes is [{ Detail: 0 }])
        {
            Tint = Linear(_charts[0].ColorAt(0));
        }
        else
        {
            var scale = Math.Max((int)MathF.Round(colorDetail / coarsest), 2);
            ColorMap = ImageCodec.EncodeJpeg(atlas.Paint(scale, point => point.Chart.ColorAt(point)), JpegQuality);
        }
    }

    private T[] ForEachVertex<T>(Func<Chart, int, T> valueOf) =>
        [.. _charts.SelectMany(chart => Enumerable.Range(0, chart.Positions.Length).Select(i => valueOf(chart, i)))];
}
