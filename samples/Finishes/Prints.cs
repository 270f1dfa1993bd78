using static Samples.Patterns;

namespace Samples;

/// <summary>Pictures in the x-y plane, around the origin.</summary>
internal static class Prints
{
    private const float Detail = 260;

    /// <summary>A low sun behind hills, about a metre high.</summary>
    public static Finish Landscape(uint paper, uint sun, params uint[] hills)
    {
        var (ground, disc, layers) = (Rgb(paper), Rgb(sun), Array.ConvertAll(hills, Rgb));
        return new Finish(Sheen.Satin, ColorAt, Detail);

        Vector3 ColorAt(Vector3 point)
        {
            var color = Over(ground, disc, 0.17f - Vector2.Distance(point.AsVector2(), new Vector2(0.24f, 0.13f)));
            for (var i = 0; i < layers.Length; i++)
            {
                var ridge = 0.02f - 0.105f * i + 0.07f * MathF.Sin(point.X * (4.6f - 0.5f * i) + 3.6f + 2.3f * i);
                color = Over(color, layers[i], ridge - point.Y);
            }

            return color * (1 + 0.015f * Noise.Smooth(point * 120));
        }
    }

    /// <summary>A clock's face with its hands, which as shapes would be simplified away at a distance.</summary>
    public static Finish Dial(uint face, uint ink)
    {
        const int Hours = 12;
        var (ground, mark) = (Rgb(face), Rgb(ink));
        return new Finish(Sheen.Satin, point => Over(ground, mark, Ink(point.AsVector2())), 2 * Detail);

        static float Ink(Vector2 point)
        {
            var nearestHour = MathF.Round(MathF.Atan2(point.X, point.Y) / float.Tau * Hours);
            var hands = MathF.Max(Stroke(10.15f, -0.02f, 0.085f, 0.007f), Stroke(1.8f, -0.02f, 0.125f, 0.005f));
            return MathF.Max(hands, Stroke(nearestHour, 0.138f, 0.158f, 0.004f));

            float Stroke(float hour, float from, float to, float halfWidth)
            {
                var along = new Vector2(float.SinPi(2 * hour / Hours), float.CosPi(2 * hour / Hours));
                return halfWidth - Vector2.Distance(point, along * Math.Clamp(Vector2.Dot(point, along), from, to));
            }
        }
    }

    /// <summary>Lays a shape over a colour with a soft edge, given how far inside the shape a point is.</summary>
    private static Vector3 Over(Vector3 under, Vector3 over, float inside) =>
        Vector3.Lerp(under, over, Math.Clamp(0.5f + inside * Detail / 1.5f, 0, 1));
}
