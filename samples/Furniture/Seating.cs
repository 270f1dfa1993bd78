using static Samples.Palette;

namespace Samples;

/// <summary>Things to sit and lie on.</summary>
internal static class Seating
{
    public static Model Chair()
    {
        const float Seat = 0.43f;
        var chair = new Model("Chair");
        foreach (var side in new[] { -1, 1 })
        {
            chair.Rod(Oak, new(side * 0.2f, 0, -0.22f), new(side * 0.18f, Seat, -0.18f), 0.012f, 0.019f);
            chair.Rod(Oak, new(side * 0.2f, 0, 0.27f), new(side * 0.18f, Seat, 0.18f), 0.012f, 0.019f);
            chair.Rod(Oak, new(side * 0.18f, Seat, 0.18f), new(side * 0.185f, 0.77f, 0.232f), 0.019f, 0.012f);
        }

        chair.Box(Oak, new(-0.2f, Seat - 0.04f, -0.2f), new(0.2f, Seat, 0.19f), 0.01f);
        chair.Box(Moss, new(-0.215f, Seat - 0.005f, -0.225f), new(0.215f, Seat + 0.04f, 0.165f), 0.022f);

        // The back is an oval section, swept along a bow and closed towards both ends.
        chair.Add(Oak, new(0, 0.74f, 0.255f), new(8, 0, 0)).Sheet(10, 8, (u, v) =>
        {
            var x = -float.CosPi(u);
            var girth = MathF.Pow(float.SinPi(u), 0.35f);
            return new Vector3(
                0.225f * x, -0.06f * girth * float.CosPi(2 * v), -0.055f * x * x - 0.012f * girth * float.SinPi(2 * v));
        });
        return chair;
    }

    public static Model Sofa()
    {
        var sofa = Upholstered("Sofa", Oatmeal, seats: 3, seatWidth: 0.66f, arm: 0.17f);
        sofa.Add(Rust, new(-0.76f, 0.64f, 0.02f), new(20, -18, 3)).Pillow(0.48f, 0.46f, 0.2f);
        sofa.Add(Ticking, new(-0.42f, 0.6f, 0.0f), new(24, 4, -4)).Pillow(0.42f, 0.38f, 0.16f);
        sofa.Add(Ochre, new(0.76f, 0.64f, 0.02f), new(20, 20, -3)).Pillow(0.48f, 0.46f, 0.2f);
        return sofa;
    }

    public static Model Armchair() => Upholstered("Armchair", Rust, seats: 1, seatWidth: 0.56f, arm: 0.11f);

    public static Model Pouf()
    {
        var pouf = new Model("Pouf");
        pouf.Add(OchreKnit).Lathe(
            [
                new(0, 0), new(0.2f, 0), new(0.245f, 0.04f), new(0.265f, 0.12f), new(0.265f, 0.26f), new(0.245f, 0.33f),
                new(0.2f, 0.37f), new(0.12f, 0.385f), new(0, 0.39f),
            ],
            segments: 20);
        return pouf;
    }

    public static Model Bed()
    {
        var bed = new Model("Bed");
        foreach (var (x, z) in Tables.Corners(0.74f, 0.92f))
        {
            bed.Rod(Oak, new(x, 0, z), new(x, 0.18f, z), 0.02f, 0.03f);
        }

        bed.Box(Oak, new(-0.84f, 0.17f, -1.04f), new(0.84f, 0.28f, 1.02f), 0.015f);
        bed.Box(Oatmeal, new(-0.88f, 0.2f, 1), new(0.88f, 1.1f, 1.08f), 0.035f);
        bed.Box(Linen, new(-0.79f, 0.27f, -0.98f), new(0.79f, 0.49f, 1), 0.06f);
        bed.Box(Linen, new(-0.83f, 0.29f, -1.02f), new(0.83f, 0.55f, 0.35f), 0.09f);
        bed.Box(Linen, new(-0.84f, 0.33f, 0.14f), new(0.84f, 0.585f, 0.44f), 0.09f);
        bed.Box(Moss, new(-0.85f, 0.25f, -0.85f), new(0.85f, 0.57f, -0.25f), 0.07f);
        foreach (var side in new[] { -1, 1 })
        {
            bed.Add(Linen, new(side * 0.39f, 0.67f, 0.83f), new(38, 0, 0)).Pillow(0.72f, 0.5f, 0.22f);
            bed.Add(side < 0 ? Rust : Ticking, new(side * 0.27f, 0.66f, 0.63f), new(32, side * 8, 0))
                .Pillow(0.44f, 0.38f, 0.16f);
        }

        return bed;
    }

    private static Model Upholstered(string name, Finish cloth, int seats, float seatWidth, float arm)
    {
        var (model, inner) = (new Model(name), seats * seatWidth / 2);
        foreach (var (x, z) in Tables.Corners(inner + arm - 0.08f, 0.34f))
        {
            model.Rod(Walnut, new(x * 1.02f, 0, z * 1.08f), new(x, 0.17f, z), 0.013f, 0.024f);
        }

        model.Box(cloth, new(-inner - 0.02f, 0.16f, -0.41f), new(inner + 0.02f, 0.3f, 0.4f), 0.025f);
        model.Box(cloth, new(-inner - 0.04f, 0.16f, 0.3f), new(inner + 0.04f, 0.74f, 0.44f), 0.05f);
        foreach (var side in new[] { -1, 1 })
        {
            model.Box(cloth, new(side * inner, 0.155f, -0.43f), new(side * (inner + arm), 0.6f, 0.43f), 0.05f);
        }

        for (var left = -inner; left < inner - seatWidth / 2; left += seatWidth)
        {
            model.Box(cloth, new(left, 0.295f, -0.45f), new(left + seatWidth, 0.45f, 0.25f), 0.055f);
            model.Add(cloth, new(left + seatWidth / 2, 0.64f, 0.22f), new(11, 0, 0))
                .RoundedBox(new(seatWidth, 0.44f, 0.18f), 0.075f);
        }

        return model;
    }
}
