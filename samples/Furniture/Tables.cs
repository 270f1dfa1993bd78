using static Samples.Palette;

namespace Samples;

/// <summary>Things to put things on.</summary>
internal static class Tables
{
    public const float DiningHeight = 0.75f;

    public static (float X, float Z)[] Corners(float x, float z) => [(-x, -z), (x, -z), (-x, z), (x, z)];

    public static Model DiningTable()
    {
        var table = new Model("Dining table");
        table.Box(Walnut, new(-0.45f, DiningHeight - 0.032f, -0.82f), new(0.45f, DiningHeight, 0.82f), 0.014f);
        table.Box(Walnut, new(-0.35f, DiningHeight - 0.09f, -0.7f), new(0.35f, DiningHeight - 0.03f, 0.7f));
        foreach (var (x, z) in Corners(0.34f, 0.69f))
        {
            table.Rod(Walnut, new(x * 1.14f, 0, z * 1.1f), new(x, DiningHeight - 0.03f, z), 0.017f, 0.034f);
        }

        return table;
    }

    public static Model CoffeeTable()
    {
        const float Height = 0.38f;
        var table = new Model("Coffee table");
        table.Add(Walnut, new(0, Height - 0.015f, 0))
            .At(default, scale: new Vector3(1.75f, 1, 1)).Cone(0.3f, 0.32f, 0.03f, segments: 36);
        foreach (var (x, z) in Corners(0.33f, 0.14f))
        {
            table.Rod(Walnut, new(x * 1.2f, 0, z * 1.35f), new(x, Height - 0.025f, z), 0.012f, 0.022f);
        }

        table.Add(SageLacquer, new(-0.18f, Height + 0.014f, 0), new(0, 8, 0)).Box(0.3f, 0.028f, 0.22f);
        table.Add(Stoneware, new(-0.18f, Height + 0.038f, 0), new(0, -7, 0)).Box(0.25f, 0.02f, 0.18f);
        table.Add(Charcoal, new(0.2f, Height, 0.02f)).Pot(0.11f, 0.06f, segments: 16);
        return table;
    }

    public static Model Nightstand()
    {
        var stand = new Model("Nightstand");
        foreach (var (x, z) in Corners(0.18f, 0.13f))
        {
            stand.Rod(Oak, new(x * 1.1f, 0, z * 1.1f), new(x, 0.31f, z), 0.011f, 0.018f);
        }

        stand.Box(Oak, new(-0.23f, 0.3f, -0.17f), new(0.23f, 0.5f, 0.17f), 0.012f);
        stand.Box(WhiteLacquer, new(-0.205f, 0.325f, -0.18f), new(0.205f, 0.475f, -0.16f));
        stand.Rod(Charcoal, new(0, 0.4f, -0.2f), new(0, 0.4f, -0.18f), 0.012f);
        stand.Add(Charcoal, new(0, 0.56f, 0.03f)).Cone(0.055f, 0.015f, 0.12f, segments: 12);
        stand.Add(LampShade, new(0, 0.7f, 0.03f)).Sphere(0.1f, segments: 16);
        return stand;
    }
}
