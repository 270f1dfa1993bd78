using Engine;
using Engine.Graphics;

namespace Content;

/// <summary>
/// The shape that all heads share, around the origin and facing z, and ways to put things on it. A place on it is a
/// pair of degrees: around from the nose, and up from the eyes.
/// </summary>
internal static class Skull
{
    /// <summary>Where the middle of the skull lies as seen from between the eyes.</summary>
    public static readonly Vector3 Center = new(0, 0.005f, -0.07f);

    public static readonly int[] Sides = [-1, 1];

    private const int Columns = 48;

    // The share of a cap, from its edge, over which it rounds off into the skin.
    private const float Rim = 0.14f;

    private static readonly Vector3 Radii = new(0.114f, 0.118f, 0.11f);

    /// <param name="lift">Metres above the skin.</param>
    public static Vector3 Point(float around, float up, float lift = 0) =>
        Facing(around, up) * Vector3.Forward * (Radii + new Vector3(lift));

    public static Vector3 Point(Vector2 place, float lift = 0) => Point(place.X, place.Y, lift);

    /// <summary>The turn that has z pointing out of the skin.</summary>
    public static Quaternion Facing(float around, float up) => Quaternion.Euler(-up, -around, 0);

    /// <summary>A smooth line through evenly spaced values, for a position from 0 to 1.</summary>
    public static float Spline(float along, params ReadOnlySpan<float> values)
    {
        var last = values.Length - 1;
        var index = Math.Clamp((int)(along * last), 0, last - 1);
        var t = along * last - index;
        var (a, b, c, d) =
            (values[Math.Abs(index - 1)], values[index], values[index + 1], values[last - Math.Abs(last - index - 2)]);
        return b + t / 2 * (c - a + t * (2 * a - 5 * b + 4 * c - d + t * (3 * (b - c) + d - a)));
    }

    /// <summary>Rises from 0 to 1 and falls back, with round ends.</summary>
    public static float Swell(float along, float plumpness = 2) =>
        MathF.Pow(MathF.Max(float.SinPi(along), 0), 1 / plumpness);

    extension(MeshBuilder builder)
    {
        public MeshBuilder Skin() =>
            builder.At(Vector3.Zero).Surface(32, 18, uv => Point(uv.X * 360 - 180, uv.Y * 180 - 90));

        /// <summary>An ellipsoid whose z points out of the skin.</summary>
        public MeshBuilder Blob(Vector2 place, float lift, Vector3 radii, int segments = 12) => builder
            .At(Point(place, lift), Facing(place.X, place.Y), radii).Sphere(1, segments);

        /// <summary>A line on the skin that bows towards a third place, and is thickest in its middle.</summary>
        public MeshBuilder Stroke(Vector2 from, Vector2 bow, Vector2 to, float radius, float lift = 0) => builder
            .At(Vector3.Zero).Tube(
                t => Point(Vector2.Lerp(Vector2.Lerp(from, bow, t), Vector2.Lerp(bow, to, t), t), lift),
                t => radius * Swell(t));

        /// <summary>A layer over the crown, such as hair.</summary>
        /// <param name="edge">How far down it reaches, evenly from the nose round to the nape.</param>
        /// <param name="thickness">For a place on the skull.</param>
        public MeshBuilder Cap(float[] edge, Func<Vector2, float> thickness) => builder
            .At(Vector3.Zero).Surface(Columns, 14, uv =>
            {
                // The rows crowd towards the edge, where the surface turns fastest.
                var (around, inward) = (uv.X * 360 - 180, uv.Y * uv.Y);
                var place = new Vector2(around, float.Lerp(Spline(MathF.Abs(around) / 180, edge), 90, inward));
                var rounding = Swell(MathF.Min(inward / Rim, 1) / 2);
                return Point(place, float.Lerp(-0.002f, thickness(place), rounding));
            });
    }
}
