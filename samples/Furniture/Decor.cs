using static Samples.Palette;

namespace Samples;

/// <summary>Lamps, plants and what hangs on walls.</summary>
internal static class Decor
{
    public const float RugThickness = 0.008f;

    /// <summary>The light in the floor lamp.</summary>
    public static Node Bulb { get; } = new("Bulb", new(0, 1.45f, 0)) { Lamp = (Color.FromRgb(0xFFD6A0), 1.3f) };

    public static Model FloorLamp()
    {
        var lamp = new Model("Floor lamp");
        for (var leg = 0; leg < 3; leg++)
        {
            var outward = Quaternion.Euler(0, 120 * leg, 0) * Vector3.Forward;
            lamp.Rod(Walnut, outward * 0.25f, new Vector3(0, 1.32f, 0) + outward * 0.02f, 0.01f, 0.016f);
        }

        lamp.Add(LampShade, Bulb.Position).Cone(0.24f, 0.18f, 0.32f);
        return lamp;
    }

    /// <summary>It hangs from its origin.</summary>
    public static Model Pendant()
    {
        const float Rim = -1.02f;
        var pendant = new Model("Pendant");
        pendant.Add(Charcoal, new(0, -0.015f, 0)).Cylinder(0.055f, 0.03f, segments: 16);
        pendant.Rod(Charcoal, new(0, Rim + 0.2f, 0), default, 0.004f);
        pendant.Add(Brass, new(0, Rim, 0)).Lathe(
            [
                new(0.25f, 0), new(0.24f, 0.05f), new(0.205f, 0.11f), new(0.145f, 0.16f), new(0.07f, 0.19f),
                new(0.025f, 0.198f), new(0.022f, 0.26f), new(0, 0.26f),
            ],
            segments: 28);
        pendant.Add(LampShade, new(0, Rim, 0))
            .Lathe([new(0, -0.025f), new(0.14f, -0.018f), new(0.25f, 0)], segments: 28);
        return pendant;
    }

    /// <summary>Its back is on the plane z = 0, as is the clock's.</summary>
    public static Model Picture()
    {
        const float X = 0.7f;
        const float Y = 0.45f;
        const float Frame = 0.025f;
        var picture = new Model("Picture");
        picture.Box(WhiteLacquer, new(-X, -Y, -0.02f), new(X, Y, 0));
        picture.Add(Print, new(0, 0, -0.023f)).Quad(2 * X - 0.14f, 2 * Y - 0.14f);
        foreach (var side in new[] { -1, 1 })
        {
            picture.Box(Oak, new(side * X, -Y, -0.04f), new(side * (X + Frame), Y, 0));
            picture.Box(Oak, new(-X - Frame, side * Y, -0.04f), new(X + Frame, side * (Y + Frame), 0));
        }

        return picture;
    }

    public static Model Clock()
    {
        const float Radius = 0.19f;
        var clock = new Model("Clock");
        clock.Add(ClockFace, new(0, 0, -0.0125f)).At(default, Quaternion.Euler(90, 0, 0)).Cylinder(Radius, 0.025f, 28);
        clock.Add(Oak, new(0, 0, -0.02f), new(90, 0, 0)).Torus(Radius, 0.018f, 28, 6);
        return clock;
    }

    public static Model Plant()
    {
        const int LeafCount = 30;
        var plant = new Model("Plant");
        plant.Add(Stoneware).Pot(0.21f, 0.4f, segments: 20);
        plant.Add(Soil, new(0, 0.34f, 0)).Cylinder(0.195f, 0.02f, segments: 12);
        Vector3[] tips = [new(0.02f, 1.6f, 0.03f), new(-0.2f, 1.25f, -0.04f), new(0.19f, 1.05f, -0.03f)];
        var root = new Vector3(0, 0.34f, 0);
        foreach (var tip in tips)
        {
            plant.Rod(Soil, root, tip, 0.012f, 0.006f);
        }

        for (var i = 0; i < LeafCount; i++)
        {
            var rise = (i + 1f) / LeafCount;
            var length = 0.27f + 0.1f * Noise.Cell(i);
            var stalk = Vector3.Lerp(root, tips[i % tips.Length], 0.35f + 0.65f * rise);
            plant.Add(HouseLeaves, stalk, new(-15 - 50 * rise, 151 * i, 0)).Leaf(length, 0.55f * length);
        }

        return plant;
    }

    public static Model FruitBowl()
    {
        var bowl = new Model("Fruit bowl");
        bowl.Add(Stoneware).Pot(0.16f, 0.075f, segments: 20);
        for (var i = 0; i < 5; i++)
        {
            var place = Quaternion.Euler(0, 90 * i, 0) * (i == 0 ? new Vector3(0, 0.1f, 0) : new(0.065f, 0.055f, 0));
            bowl.Add(Lemon, place, new(75, 70 * i, 0)).Capsule(0.034f, 0.085f, segments: 10);
        }

        return bowl;
    }

    public static Model Vase()
    {
        var vase = new Model("Vase");
        vase.Add(Terracotta).Lathe(
            [
                new(0, 0), new(0.05f, 0), new(0.085f, 0.06f), new(0.095f, 0.13f), new(0.075f, 0.2f), new(0.04f, 0.25f),
                new(0.028f, 0.29f), new(0.034f, 0.33f), new(0, 0.3f),
            ],
            segments: 16);
        return vase;
    }

    public static Model Rug(float width, float length)
    {
        var rug = new Model("Rug") { IsBuiltIn = true };
        var (x, z, y) = (width / 2, length / 2, RugThickness);
        rug.Add(Wool).Quad(new(-x, y, -z), new(-x, y, z), new(x, y, z), new(x, y, -z));
        return rug;
    }
}
