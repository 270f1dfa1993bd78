/*
 * Turns a few elliptical sections into one closed mesh. Lofted packs each section into a Vector4
 * of half width, height, half depth and forward offset; Curve fills in the rings between them and
 * Dome caps both ends. Each ring then gets 16 vertices, and triangles join it to the next. Heights
 * must rise from section to section, since slopes are divided by height differences.
 */
using Engine;
using Engine.Graphics;

namespace Content;

/// <summary>Smooth, closed shapes through a stack of ellipses: what a figure is carved from.</summary>
internal static class Loft
{
    private const int Around = 16;
    private const int RingsPerStretch = 3;
    private const int RingsPerDome = 3;

    /// <param name="sections">From the bottom up. Each end is closed by a dome as high as it is narrow.</param>
    public static MeshBuilder Lofted(this MeshBuilder builder, params Section[] sections)
    {
        Vector4[] stack = [.. sections.Select(s => new Vector4(s.HalfWidth, s.Height, s.HalfDepth, s.Forward))];
        // Dome runs outwards from its section, so the lower one is reversed to keep the rows
        // rising. Two sections give 3 + 4 + 3 = 10 rings.
        Vector4[] rings = [.. Dome(stack[0], -1).Reverse(), .. Curve(stack), .. Dome(stack[^1], 1)];
        var vertices = new int[rings.Length, Around];
        for (var row = 0; row < rings.Length; row++)
        {
            for (var column = 0; column < Around; column++)
            {
                vertices[row, column] = builder.AddVertex(PointAt(row, column), NormalAt(row, column));
            }
        }

        for (var row = 0; row < rings.Length - 1; row++)
        {
            for (var column = 0; column < Around; column++)
            {
                // Column 15 joins column 0 again, which closes the tube.
                var next = (column + 1) % Around;
                builder.AddTriangle(vertices[row, column], vertices[row + 1, column], vertices[row + 1, next]);
                builder.AddTriangle(vertices[row, column], vertices[row + 1, next], vertices[row, next]);
            }
        }

        return builder;

        Vector3 PointAt(int row, int column)
        {
            var (ring, (sine, cosine)) = (rings[row], float.SinCosPi(2f * column / Around));
            return new Vector3(ring.X * cosine, ring.Y, ring.Z * sine + ring.W);
        }

        // The end rings are single points with a neighbour on one side only, so their normals are
        // fixed. Columns -1 and 16 need no wrapping here, as sine and cosine repeat.
        Vector3 NormalAt(int row, int column) => row == 0 ? Vector3.Down : row == rings.Length - 1 ? Vector3.Up
            : Vector3.Cross(
                PointAt(row + 1, column) - PointAt(row - 1, column),
                PointAt(row, column + 1) - PointAt(row, column - 1));
    }

    /// <summary>
    /// Starts at step 1 because Curve yields the end section itself; at step 3 the cosine is 0 and
    /// the ring shrinks to a point.
    /// </summary>
    private static IEnumerable<Vector4> Dome(Vector4 end, int direction) =>
        from step in Enumerable.Range(1, RingsPerDome)
        let arc = float.SinCosPi(0.5f * step / RingsPerDome)
        select end with
        {
            X = end.X * arc.CosPi,
            Y = end.Y + direction * MathF.Min(end.X, end.Z) * arc.SinPi,
            Z = end.Z * arc.CosPi,
        };

    // A cubic through the sections, whose slope at each follows the line between its neighbours.
    private static IEnumerable<Vector4> Curve(Vector4[] stack)
    {
        for (var i = 0; i < stack.Length - 1; i++)
        {
            var (from, to) = (stack[i], stack[i + 1]);
            // Slopes are per metre of height; times the stretch's height, they become changes per
            // unit of t.
            var (leaving, arriving) = (SlopeAt(i) * (to.Y - from.Y), SlopeAt(i + 1) * (to.Y - from.Y));
            // Stops short of the upper section, which the next stretch yields at its own t = 0, so
            // no ring is doubled.
            for (var step = 0; step < RingsPerStretch; step++)
            {
                var t = (float)step / RingsPerStretch;
                yield return Vector4.Lerp(from, to, t * t * (3 - 2 * t))
                    + t * (1 - t) * (leaving * (1 - t) - arriving * t);
            }
        }

        yield return stack[^1];

        Vector4 SlopeAt(int index)
        {
            // At either end the section stands in for its missing neighbour. With heights 0, 1, 3
            // and half widths 1, 2, 2, the middle slope is (2 - 1) / (3 - 0) = 0.33.
            var span = stack[Math.Min(index + 1, stack.Length - 1)] - stack[Math.Max(index - 1, 0)];
            return span / span.Y;
        }
    }

    /// <summary>A level ellipse, in metres.</summary>
    public readonly record struct Section(float Height, float HalfWidth, float HalfDepth, float Forward = 0);
}
