/*
 * Computes the vertices of flat, rounded and turned solids and hands them to AddGrid, which joins
 * them into triangles. Boxes and quads lay one grid on each face, while round shapes pass a
 * profile of (radius, y) points and normals to Revolve, which sweeps it about y. Normals may have
 * any length and neighbouring rings may fall together, because AddVertex normalizes and
 * AddTriangle drops triangles whose corners coincide.
 */
namespace Engine.Graphics;

public sealed partial class MeshBuilder
{
    private const int DefaultSegments = 24;

    // Neighbouring stretches of a lathe's profile that turn by less than about 40 degrees are shaded as one surface.
    private const float SmoothCosine = 0.75f;

    /// <summary>
    /// Up must be a unit vector perpendicular to Normal, since the boxes take the cross product of
    /// the two as the face's axis to the right.
    /// </summary>
    private static readonly (Vector3 Normal, Vector3 Up)[] BoxFaces =
    [
        (Vector3.Right, Vector3.Up), (Vector3.Left, Vector3.Up), (Vector3.Up, Vector3.Forward),
        (Vector3.Down, Vector3.Back), (Vector3.Forward, Vector3.Up), (Vector3.Back, Vector3.Up),
    ];

    /// <summary>A rectangle in the x-y plane that faces -z, and so a camera that looks along z.</summary>
    public MeshBuilder Quad(float width = 1, float height = 1)
    {
        var (x, y) = (width / 2, height / 2);
        return Quad(new Vector3(-x, -y, 0), new Vector3(-x, y, 0), new Vector3(x, y, 0), new Vector3(x, -y, 0));
    }

    /// <summary>A flat four-sided face, its corners named as seen from the front.</summary>
    public MeshBuilder Quad(Vector3 bottomLeft, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight)
    {
        // The cross product of the diagonals takes in all four corners. For the unit quad it is
        // (1, 1, 0) × (1, -1, 0) = (0, 0, -2), which AddVertex brings to length one.
        var normal = Vector3.Cross(topRight - bottomLeft, bottomRight - topLeft);
        Vector3[] corners = [bottomLeft, bottomRight, topLeft, topRight];
        AddGrid(2, 2, (column, row) => AddVertex(corners[row * 2 + column], normal, new Vector2(column, row)));
        return this;
    }

    public MeshBuilder Box(Vector3 size)
    {
        foreach (var (normal, up) in BoxFaces)
        {
            var right = Vector3.Cross(normal, up);
            // Columns and rows 0 and 1 become -1 and 1, the corners of a cube two units wide,
            // which size / 2 then scales. Faces share no vertices, so the edges stay sharp.
            AddGrid(2, 2, (column, row) => AddVertex(
                (normal + right * (2 * column - 1) + up * (2 * row - 1)) * size / 2, normal, new Vector2(column, row)));
        }

        return this;
    }

    public MeshBuilder Box(float width, float height, float depth) => Box(new Vector3(width, height, depth));

    /// <param name="steps">The number of facets in each half of a rounded edge.</param>
    public MeshBuilder RoundedBox(Vector3 size, float radius, int steps = 2)
    {
        // A larger radius would make the core, the box that the rounding is wrapped around,
        // negative in size.
        radius = MathF.Min(radius, size.MinComponent / 2);
        var core = size / 2 - new Vector3(radius);
        // With 2 steps there are 6 columns, for which Side gives -1, -1, -1, 1, 1, 1 and Lean
        // about -1, -0.41, 0, 0, 0.41, 1. The middle two bound the flat of the face, and the outer
        // ones bend to 45 degrees, where the next face takes over.
        var count = 2 * (steps + 1);
        foreach (var (normal, up) in BoxFaces)
        {
            var right = Vector3.Cross(normal, up);
            AddGrid(count, count, (column, row) =>
            {
                var outward = Vector3.Normalize(normal + right * Lean(column) + up * Lean(row));
                var position = (normal + right * Side(column) + up * Side(row)) * core + outward * radius;
                var uv = new Vector2(Vector3.Dot(position / size, right), Vector3.Dot(position / size, up));
                return AddVertex(position, outward, uv + new Vector2(0.5f));
            });
        }

        return this;

        int Side(int index) => index <= steps ? -1 : 1;

        // Tangents of evenly spaced angles, so that the facets along an edge are equally wide. It
        // needs at least one step to divide by.
        float Lean(int index) => MathF.Tan(MathF.PI / 4 * (index - steps - (index <= steps ? 0 : 1)) / steps);
    }

    public MeshBuilder Sphere(float radius, int segments = DefaultSegments) => Capsule(radius, 2 * radius, segments);

    /// <param name="height">The whole height, both caps included.</param>
    public MeshBuilder Capsule(float radius, float height, int segments = DefaultSegments)
    {
        var steps = Math.Max(segments / 4, 2);
        // Half the straight part. A height below twice the radius leaves none, and the result is a
        // sphere.
        var shaft = new Vector2(0, MathF.Max(height / 2 - radius, 0));
        // Both halves hold the equator, and the shaft spans the two rings. In a sphere they
        // coincide, and AddTriangle drops what lies between.
        var lower = Enumerable.Range(-steps, steps + 1).Select(step => OnCircle(0.25f * step / steps));
        var upper = Enumerable.Range(0, steps + 1).Select(step => OnCircle(0.25f * step / steps));
        return Revolve(
            [.. lower.Select(n => (n * radius - shaft, n)), .. upper.Select(n => (n * radius + shaft, n))], segments);
    }

    public MeshBuilder Cylinder(float radius, float height, int segments = DefaultSegments) =>
        Cone(radius, radius, height, segments);

    /// <summary>A closed cone, cut off unless its top radius is zero.</summary>
    public MeshBuilder Cone(float bottomRadius, float topRadius, float height, int segments = DefaultSegments) =>
        Lathe(
            [new(0, -height / 2), new(bottomRadius, -height / 2), new(topRadius, height / 2), new(0, height / 2)],
            segments);

    /// <summary>A ring in the x-z plane.</summary>
    public MeshBuilder Torus(float radius, float tubeRadius, int segments = DefaultSegments, int tubeSegments = 10)
    {
        var normals = Enumerable.Range(0, tubeSegments + 1).Select(step => OnCircle((float)step / tubeSegments));
        return Revolve([.. normals.Select(n => (new Vector2(radius, 0) + n * tubeRadius, n))], segments);
    }

    /// <summary>
    /// Turns a profile of (radius, y) points about y. It faces outwards where the profile runs upwards.
    /// </summary>
    public MeshBuilder Lathe(ReadOnlySpan<Vector2> profile, int segments = DefaultSegments)
    {
        // A sharp bend puts two rings at one point, each with its own normal. A cylinder's four
        // points thus give six rings: two for each cap and two for the side.
        var rings = new List<(Vector2 Point, Vector2 Normal)>();
        for (var i = 0; i < profile.Length - 1; i++)
        {
            var along = profile[i + 1] - profile[i];
            // A repeated point has no direction to take a normal from. A cone with a top radius of
            // zero ends in one.
            if (along == Vector2.Zero)
            {
                continue;
            }

            var normal = Vector2.Normalize(new Vector2(along.Y, -along.X));
            if (rings.Count > 0 && Vector2.Dot(rings[^1].Normal, normal) > SmoothCosine)
            {
                // The last ring still has the unit normal of the stretch before, so the sum points
                // midway between the two.
                rings[^1] = (profile[i], rings[^1].Normal + normal);
            }
            else
            {
                rings.Add((profile[i], normal));
            }

            rings.Add((profile[i + 1], normal));
        }

        return Revolve(rings, segments);
    }

    /// <summary>
    /// CosPi and SinPi are exact at quarter turns, so poles lie right on the axis, where
    /// AddTriangle can tell that corners coincide.
    /// </summary>
    private static Vector2 OnCircle(float turns) => new(float.CosPi(2 * turns), float.SinPi(2 * turns));

    private MeshBuilder Revolve(List<(Vector2 Point, Vector2 Normal)> rings, int segments)
    {
        // The last column repeats the first one's positions with u = 1, so that a texture closes
        // without running backwards.
        AddGrid(segments + 1, rings.Count, (column, row) =>
        {
            var uv = new Vector2((float)column / segments, (float)row / (rings.Count - 1));
            var (turn, (point, normal)) = (OnCircle(uv.X), rings[row]);
            return AddVertex(
                new Vector3(point.X * turn.X, point.Y, point.X * turn.Y),
                new Vector3(normal.X * turn.X, normal.Y, normal.X * turn.Y),
                uv);
        });
        return this;
    }
}
