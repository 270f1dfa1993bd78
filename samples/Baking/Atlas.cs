namespace Samples;

/// <summary>Lays charts side by side, none over another, and paints textures for that layout.</summary>
internal sealed class Atlas
{
    private const int Gutter = 1;
    private const int SmallestSide = 2;

    private readonly Dictionary<Chart, (Vector2 Corner, Vector2 Size)> _places = [];

    /// <param name="detail">The texels to a metre of the coarsest texture that will be painted.</param>
    public Atlas(IReadOnlyList<Chart> charts, float detail)
    {
        var sizes = charts
            .Select(chart => (Chart: chart, Size: Vector2.Max(Vector2.Round(chart.Size * detail), new(SmallestSide))))
            .OrderByDescending(each => each.Size.Y)
            .ToArray();
        var margin = new Vector2(2 * Gutter);
        var area = sizes.Sum(each => (each.Size.X + margin.X) * (each.Size.Y + margin.Y));
        var widest = sizes.Max(each => each.Size.X) + margin.X;

        // Rows of falling height, at the width that wastes the least.
        var widths = Enumerable.Range(6, 12).Select(tenths => MathF.Max(widest, MathF.Sqrt(area) * tenths / 10));
        Size = Pack(widths.MinBy(width => Pack(width) is var size ? size.X * size.Y : 0));

        Vector2 Pack(float width)
        {
            var (next, extent) = (Vector2.Zero, Vector2.Zero);
            foreach (var (chart, size) in sizes)
            {
                next = next.X + size.X + margin.X > width ? new Vector2(0, extent.Y) : next;
                _places[chart] = (next + margin / 2, size);
                extent = Vector2.Max(extent, next + size + margin);
                next.X += size.X + margin.X;
            }

            return extent;
        }
    }

    /// <summary>In texels of the coarsest texture.</summary>
    public Vector2 Size { get; }

    public Vector2 UvOf(Chart chart, int vertex) => TexelOf(chart, vertex) / Size;

    /// <summary>Paints a texture that is a whole number of times as fine as the coarsest.</summary>
    public Texture2D Paint(int scale, Func<ChartPoint, Vector3> colorAt)
    {
        const int Channels = 4;
        var (width, height) = ((int)Size.X * scale, (int)Size.Y * scale);
        var (points, distances) = (new ChartPoint[width * height], new float[width * height]);
        Array.Fill(distances, float.MaxValue);
        foreach (var chart in _places.Keys)
        {
            Cover(chart, scale, points, distances);
        }

        // What no chart covers shows in the smaller mip levels, so it takes the colour of a neighbour.
        var (data, unused) = (new byte[width * height * Channels], colorAt(points.First(p => p.Chart is not null)));
        Parallel.For(0, height, y =>
        {
            var color = unused;
            for (var i = y * width; i < (y + 1) * width; i++)
            {
                color = points[i].Chart is null ? color : colorAt(points[i]);
                var bytes = Vector4.Round(Vector4.Clamp(new Vector4(color, 1), Vector4.Zero, Vector4.One) * 255);
                for (var channel = 0; channel < Channels; channel++)
                {
                    data[i * Channels + channel] = (byte)bytes[channel];
                }
            }
        });
        var texture = new Texture2D(width, height);
        texture.SetData(data);
        return texture;
    }

    /// <summary>The weights of a triangle's corners at its point that is nearest to another.</summary>
    private static Vector3 Nearest(Vector2 a, Vector2 b, Vector2 c, Vector2 point)
    {
        var (toA, toB, toC) = (a - point, b - point, c - point);
        var weights = new Vector3(Vector2.Cross(toB, toC), Vector2.Cross(toC, toA), Vector2.Cross(toA, toB))
            / Vector2.Cross(b - a, c - a);

        // A negative weight puts the point beyond the opposite edge. Of two such edges, the one that it is level with
        // is the nearer.
        if (weights.X < 0 && Along(b, c) is var s && (s is > 0 and < 1 || weights is { Y: >= 0, Z: >= 0 }))
        {
            return new Vector3(0, 1 - s, s);
        }

        if (weights.Y < 0 && Along(c, a) is var t && (t is > 0 and < 1 || weights.Z >= 0))
        {
            return new Vector3(t, 0, 1 - t);
        }

        return weights.Z < 0 && Along(a, b) is var u ? new Vector3(1 - u, u, 0) : weights;

        float Along(Vector2 from, Vector2 to) =>
            Math.Clamp(Vector2.Dot(point - from, to - from) / Vector2.DistanceSquared(from, to), 0, 1);
    }

    private Vector2 TexelOf(Chart chart, int vertex) => _places[chart].Corner + chart.Uvs[vertex] * _places[chart].Size;

    /// <summary>Gives each texel in and around a chart the nearest point of it.</summary>
    private void Cover(Chart chart, int scale, ChartPoint[] points, float[] distances)
    {
        var (width, reach) = ((int)Size.X * scale, new Vector2(Gutter * scale));
        for (var i = 0; i < chart.Indices.Length; i += 3)
        {
            var (a, b, c) = (Corner(i), Corner(i + 1), Corner(i + 2));
            var min = Vector2.Round(Vector2.Min(a, Vector2.Min(b, c)) - reach);
            var max = Vector2.Round(Vector2.Max(a, Vector2.Max(b, c)) + reach);
            for (var y = (int)min.Y; y < max.Y; y++)
            {
                for (var x = (int)min.X; x < max.X; x++)
                {
                    var centre = new Vector2(x + 0.5f, y + 0.5f);
                    var weights = Nearest(a, b, c, centre);
                    var distance = Vector2.DistanceSquared(centre, a * weights.X + b * weights.Y + c * weights.Z);
                    if (distance < distances[y * width + x])
                    {
                        (points[y * width + x], distances[y * width + x]) = (new(chart, i, weights), distance);
                    }
                }
            }
        }

        Vector2 Corner(int index) => TexelOf(chart, chart.Indices[index]) * scale;
    }
}
