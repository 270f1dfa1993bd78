/*
 * Builds hair meshes from caps, strokes and blobs placed on the skull by degrees around and up.
 * Each public method adds one style to the builder it is given, and the private helpers supply the
 * parting, the bands and the ripples. The builder's paint is running state: a colour holds for the
 * shapes that follow until another is set, so the order of calls decides what is grey and what is
 * white.
 */
using Engine;
using Engine.Graphics;

namespace Content;

/// <summary>Hair on the <see cref="Skull"/>. It is white, or grey where it lies deeper, until it is tinted.</summary>
internal static class Hairstyles
{
    private static readonly Color Under = new(0.86f, 0.86f, 0.86f);
    private static readonly Color Band = new(0.45f, 0.45f, 0.45f);
    /// <summary>
    /// Nine values from nose to nape stand 22.5 degrees apart: 40 above the eyes at the brow, 8 at
    /// the side, -40 at the nape.
    /// </summary>
    private static readonly float[] ShortEdge = [40, 38, 32, 4, 8, -8, -30, -38, -40];

    public static void SideParting(MeshBuilder hair)
    {
        hair.Painted(Under).Cap(ShortEdge, _ => 0.013f).Painted(Color.White);
        hair.Stroke(new(34, 46), new(-12, 46), new(-62, 16), 0.019f, 0.004f);
        hair.Stroke(new(36, 48), new(6, 38), new(-26, 22), 0.015f, 0.003f);
        hair.Stroke(new(42, 50), new(-24, 66), new(-80, 24), 0.019f, 0.005f);
        hair.Stroke(new(30, 46), new(56, 40), new(68, 10), 0.015f, 0.003f);
    }

    /// <summary>
    /// Thirteen edge values stand 15 degrees apart, so the fringe falls from 12 at 45 degrees to
    /// -38 at 60. Before ripples, the thickness grows from 0.016 m at 25 degrees up to 0.046 m at
    /// -45.
    /// </summary>
    public static void Bob(MeshBuilder hair) => hair.Cap(
        [23, 22, 21, 12, -38, -46, -46, -46, -46, -46, -46, -46, -46],
        place => 0.016f + 0.03f * float.InverseLerp(25, -45, place.Y) + Strands(place));

    public static void Curls(MeshBuilder hair)
    {
        const int CurlCount = 90;
        const float GoldenAngle = 137.508f;

        hair.Painted(Under).Cap(ShortEdge, _ => 0.02f);
        for (var i = 0; i < CurlCount; i++)
        {
            // Equal steps in the sine give each curl an equal share of the sphere: the first lies
            // at about 81 degrees, number 44 at 0.6.
            var up = float.RadiansToDegrees(MathF.Asin(1 - 2 * (i + 0.5f) / CurlCount));
            var around = float.DeltaAngle(0, i * GoldenAngle);
            // The cap's own edge is tested, so no curl is centred on bare skin below it.
            if (up > Skull.Spline(MathF.Abs(around) / 180, ShortEdge))
            {
                var lift = 0.008f + 0.016f * float.InverseLerp(-20, 70, up);
                hair.Painted(Color.Lerp(Under, Color.White, i % 3 / 2f))
                    .Blob(new(around, up), lift, new Vector3(0.037f), 12);
            }
        }
    }

    public static void Bun(MeshBuilder hair)
    {
        var knot = new Vector2(180, 62);
        AddCentreParting(hair);
        hair.Blob(knot, 0.048f, new Vector3(0.052f, 0.052f, 0.046f), 20);
        // This comes last because it leaves the band's colour as the paint.
        AddBand(hair, knot, 0.034f);
    }

    public static void Beard(MeshBuilder hair)
    {
        hair.Cap([46, 46, 40, 8, 10, -8, -30, -38, -40], _ => 0.008f);

        // The beard is a cap turned upside down.
        hair.At(Vector3.Zero, scale: new Vector3(1, -1, 1)).Surface(32, 10, uv =>
        {
            var around = uv.X * 170 - 85;
            var edge = Skull.Spline(MathF.Abs(around) / 85, 45, 41, 32, 22, -10, -12);
            var jaw = float.Lerp(edge, float.Lerp(90, 25, MathF.Pow(MathF.Abs(around) / 85, 4)), uv.Y);
            // Fullness is 0 along all four borders, which sinks them 0.001 m into the skin and
            // hides the seam; in the middle the beard stands 0.023 m out.
            var fullness = Skull.Swell(uv.Y) * Skull.Swell(uv.X, plumpness: 1.5f);
            return Skull.Point(around, jaw, 0.024f * fullness - 0.001f);
        });
        foreach (var side in Skull.Sides)
        {
            // Stroke sets its own pose, which ends the flip, so negative degrees lie below the
            // eyes again.
            hair.Stroke(new(side * -2, -21), new(side * 14, -20), new(side * 27, -31), 0.0075f, 0.001f);
        }
    }

    public static void Bunches(MeshBuilder hair)
    {
        AddCentreParting(hair);
        foreach (var side in Skull.Sides)
        {
            var place = new Vector2(side * 122, 2);
            var root = Skull.Point(place);
            var outward = root.Normalized with { Y = 0 };
            // White is set again in each round because AddBand changes the paint. The path first
            // rises slightly, is level with its root again at t = 0.18 and ends 0.14 m below it.
            hair.Painted(Color.White).At(Vector3.Zero).Tube(
                t => root + outward * 0.066f * MathF.Sin(t * 1.9f) + Vector3.Down * (0.17f * t * t - 0.03f * t),
                t => 0.033f * Skull.Swell(t, plumpness: 1.3f),
                steps: 16,
                segments: 12);
            AddBand(hair, place, 0.016f);
        }
    }

    private static void AddCentreParting(MeshBuilder hair)
    {
        hair.Painted(Under).Cap(ShortEdge, place => 0.013f + Strands(place) / 2).Painted(Color.White);
        foreach (var side in Skull.Sides)
        {
            hair.Stroke(new(side * -4, 50), new(side * 36, 26), new(side * 78, 4), 0.019f, 0.002f);
        }
    }

    private static void AddBand(MeshBuilder hair, Vector2 place, float radius) => hair.Painted(Band)
        .At(Skull.Point(place, 0.016f), Skull.Facing(place.X, place.Y) * Quaternion.Euler(90, 0, 0))
        .Torus(radius, 0.008f, 16, 8);

    /// <summary>Ripples that run down from the crown.</summary>
    private static float Strands(Vector2 place) =>
        0.0022f * float.CosPi(place.X / 15) * float.InverseLerp(85, 30, place.Y);
}
