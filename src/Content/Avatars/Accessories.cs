/*
 * Adds the shapes of one accessory to a builder that AvatarHeads hands over, with the skull's
 * centre as the origin. Paint and placement stay in force on the builder until they are set again,
 * so the order of statements matters: a shape without a Painted of its own takes the last colour.
 * Each method gets a fresh builder, and the mesh made from it is shared under the accessory's
 * name.
 */
using Engine;
using Engine.Graphics;

namespace Content;

/// <summary>Things to wear on the <see cref="Skull"/>.</summary>
internal static class Accessories
{
    private static readonly Color Charcoal = Color.FromRgb(0x566074);
    private static readonly Color Coral = Color.FromRgb(0xFF7A66);

    public static void Glasses(MeshBuilder model)
    {
        const float LensRadius = 0.031f;
        const float Wire = 0.0034f;
        const float Front = 0.117f;

        model.Painted(Color.FromRgb(0x1F8A9E));
        foreach (var side in Skull.Sides)
        {
            var lens = Skull.Point(side * Faces.Eye.X, Faces.Eye.Y) with { Z = Front - 0.005f };
            var turn = Skull.Facing(side * 12, 0);
            var hinge = lens + turn * Vector3.Left * side * LensRadius;
            model.At(lens, turn * Quaternion.Euler(90, 0, 0)).Torus(LensRadius, Wire, 24, 8);
            // The blend reaches 1 at t = 0.25, so the first quarter of the arm leads from the
            // lens's rim to the head. From there, at 40 + 52 / 4 = 53 degrees, it follows the
            // skull round to 92.
            model.At(Vector3.Zero).Tube(
                t => Vector3.Lerp(hinge, Skull.Point(side * float.Lerp(40, 92, t), 2, 0.004f), MathF.Min(4 * t, 1)),
                _ => Wire * 0.8f);
        }

        // The bridge is still placed by the At(Vector3.Zero) that ended the loop, so its points
        // are in the head's space.
        model.Tube(t => new Vector3(0.03f * t - 0.015f, 0.004f * float.SinPi(t), Front), _ => Wire * 0.9f, steps: 6);
    }

    public static void HardHat(MeshBuilder model)
    {
        Vector2[] shell =
        [
            new(0, 0), new(0.141f, 0), new(0.145f, 0.004f), new(0.141f, 0.008f), new(0.131f, 0.011f),
            new(0.129f, 0.035f), new(0.121f, 0.06f), new(0.105f, 0.083f), new(0.082f, 0.1f), new(0.056f, 0.111f),
            new(0.028f, 0.117f), new(0, 0.119f),
        ];
        var seat = new Pose(new Vector3(0, 0.045f, -0.004f), Quaternion.Euler(-10, 0, 0));
        model.Painted(Color.FromRgb(0xFFC933)).At(seat.Position, seat.Rotation, new Vector3(1.03f, 1, 1.05f))
            .Lathe(shell, 32);
        // A unit sphere flattened into a peak. It reaches 0.085 + 0.1 = 0.185 forward, past the
        // brim's 0.145 * 1.05 = 0.152.
        model.At(seat.TransformPoint(new(0, 0.004f, 0.085f)), seat.Rotation, new Vector3(0.112f, 0.006f, 0.1f))
            .Sphere(1, 24);
        model.Painted(Color.FromRgb(0xFFD966)).At(seat.Position, seat.Rotation, new Vector3(1.8f, 1, 1)).Tube(
            t => new Vector3(0, 0.012f + 0.107f * Skull.Swell(t, plumpness: 1.1f), 0.135f * float.CosPi(t)),
            t => 0.01f * Skull.Swell(t, plumpness: 4),
            steps: 20);
    }

    public static void Headphones(MeshBuilder model)
    {
        // The path keeps z at 0, so the doubled z scale widens the band without moving it.
        model.Painted(Coral).At(Vector3.Zero, scale: new Vector3(1, 1, 2)).Tube(
            t => new Vector3(0.143f * float.CosPi(t), 0.138f * float.SinPi(t), 0), _ => 0.007f, steps: 24);
        foreach (var side in Skull.Sides)
        {
            var turn = Quaternion.Euler(0, 0, 90);
            model.Painted(Charcoal).At(new Vector3(side * 0.127f, -0.018f, 0), turn).Torus(0.029f, 0.016f, 20);
            model.Painted(Coral)
                .At(new Vector3(side * 0.143f, -0.018f, 0), scale: new Vector3(0.022f, 0.041f, 0.041f)).Sphere(1, 20);
        }
    }

    public static void Beanie(MeshBuilder model)
    {
        const int Ribs = 24;

        var seat = new Pose(new Vector3(0, 0.052f, -0.01f), Quaternion.Euler(-14, 0, 0));
        // Three columns to a rib sample the cosine at 1, -0.5 and -0.5, which makes all ribs
        // alike. The factor 1 - uv.Y fades them out towards the top, where the columns have to
        // meet in one point.
        model.Painted(Color.FromRgb(0x3DA9FC)).At(seat.Position, seat.Rotation).Surface(3 * Ribs, 8, uv =>
            Skull.Facing(uv.X * 360, uv.Y * 90) * Vector3.Forward * new Vector3(0.127f, 0.118f, 0.129f)
            * (1 + 0.012f * float.CosPi(2 * Ribs * uv.X) * (1 - uv.Y)));
        model.Painted(Color.FromRgb(0xF3F5F9)).At(seat.Position, seat.Rotation, new Vector3(1, 1.5f, 1.02f))
            .Torus(0.121f, 0.015f, 32);
        model.At(seat.TransformPoint(new(0, 0.138f, 0))).Sphere(0.028f, 16);
    }

    public static void Flower(MeshBuilder model)
    {
        const int Petals = 6;

        var place = new Vector2(50, 30);
        var heart = new Pose(Skull.Point(place, 0.031f), Skull.Facing(place.X - 12, place.Y - 10));
        model.Painted(Color.FromRgb(0xFFC857)).At(heart.Position, heart.Rotation, new Vector3(1, 1, 0.8f))
            .Sphere(0.012f, 12);
        model.Painted(Color.FromRgb(0xFFF0F5));
        for (var i = 0; i < Petals; i++)
        {
            var turn = heart.Rotation * Quaternion.Euler(0, 0, 360f * i / Petals);
            // A petal reaches from 0.021 - 0.017 = 0.004 to 0.038 from the centre, so its inner
            // end starts within the heart, whose radius is 0.012.
            model.At(heart.Position + turn * Vector3.Up * 0.021f, turn, new Vector3(0.0115f, 0.017f, 0.005f))
                .Sphere(1, 12);
        }
    }
}
