/*
 * Builds the kitchen, wardrobe, bath, washstand and toilet from boxes and round shapes, in metres,
 * with the room on the side of negative z. Fronts covers a carcass with doors or drawers and Tap
 * bends a pipe from short rods; both only add to the model passed in. Kitchen returns a placed
 * node because its hob is a child model, while the other public methods return bare models that
 * the caller places.
 */
using static Samples.Palette;

namespace Samples;

/// <summary>Furniture that is built in. Each has its back on the plane z = 0.</summary>
internal static class Fittings
{
    private const float Unit = 0.6f;
    /// <summary>
    /// Left free on each side of a front, so that neighbouring fronts stand 8 mm apart.
    /// </summary>
    private const float Gap = 0.004f;

    /// <summary>Five units from x = 0 on, the first of them tall.</summary>
    public static Node Kitchen(Vector3 position, float heading)
    {
        const int Units = 5;
        const float Length = Units * Unit;
        const float Worktop = 0.9f;
        var kitchen = new Model("Kitchen") { IsBuiltIn = true };
        // The plinth ends 6 cm behind the carcass front at z = -0.58, which leaves a toe space.
        kitchen.Block(Charcoal, new(0.02f, 0, -0.52f), new(Length, 0.1f, 0));
        kitchen.Block(Oak, new(0, 0.1f, -0.58f), new(Unit, 2.25f, 0));
        kitchen.Block(Charcoal, new(Unit, 0.1f, -0.58f), new(Length, Worktop - 0.03f, 0));
        kitchen.Block(Quartz, new(Unit, Worktop - 0.03f, -0.62f), new(Length, Worktop, 0));
        // Centred at 1.2 and 0.6 high, the tiles fill the wall from the worktop at 0.9 to the
        // underside of the lower shelf at 1.5.
        kitchen.Add(WhiteTiles, new((Unit + Length) / 2, 1.2f, -0.008f)).Quad(Length - Unit, 0.6f);
        Fronts(kitchen, Oak, 0, -0.58f, [0.1f, Worktop - 0.03f, 2.25f]);
        for (var unit = 1; unit < Units; unit++)
        {
            // Unit 2 gets just a low drawer, because the oven's glass fills the rest of its front.
            Fronts(kitchen, SageLacquer, unit * Unit, -0.58f, unit == 2 ? [0.1f, 0.27f] : [0.1f, 0.39f, 0.68f, 0.87f]);
        }

        // The middle of unit 2, which runs from 1.2 to 1.8. The glass keeps the same 4 mm gap as
        // the fronts: 0.274 is the drawer's top at 0.27 plus Gap.
        const float Cooker = 2.5f * Unit;
        kitchen.Box(BlackGlass, new(Cooker - 0.296f, 0.274f, -0.6f), new(Cooker + 0.296f, 0.866f, -0.58f));
        kitchen.Box(Steel, new(Cooker - 0.25f, 0.73f, -0.63f), new(Cooker + 0.25f, 0.745f, -0.6f));

        const float Sink = 4 * Unit;
        kitchen.Box(Steel, new(Sink - 0.28f, Worktop, -0.53f), new(Sink + 0.28f, Worktop + 0.003f, -0.13f));
        // No hole is cut for the basin. This dark slab ends 2 mm above the steel one and 2 cm
        // inside its edge, so the steel shows as a rim.
        kitchen.Box(Charcoal, new(Sink - 0.26f, Worktop, -0.51f), new(Sink + 0.26f, Worktop + 0.005f, -0.15f));
        Tap(kitchen, new(Sink, Worktop, -0.08f), 0.3f);

        foreach (var height in new[] { 1.5f, 1.9f })
        {
            // The shelf tops come to 1.535 and 1.935, the heights at which the crockery stands;
            // change them together.
            kitchen.Block(Oak, new(Unit, height, -0.24f), new(Length, height + 0.035f, 0));
        }

        (Finish Glaze, float X, float Y, float Radius, float Height)[] crockery =
        [
            (Stoneware, 0.85f, 1.535f, 0.06f, 0.2f), (Stoneware, 1.02f, 1.535f, 0.06f, 0.14f),
            (Terracotta, 1.9f, 1.535f, 0.11f, 0.08f), (Charcoal, 2.4f, 1.535f, 0.04f, 0.09f),
            (Charcoal, 2.52f, 1.535f, 0.04f, 0.09f), (SageLacquer, 1.35f, 1.935f, 0.07f, 0.24f),
            (Stoneware, 2.25f, 1.935f, 0.11f, 0.1f), (Terracotta, 0.82f, Worktop, 0.07f, 0.17f),
        ];
        foreach (var (glaze, x, y, radius, height) in crockery)
        {
            kitchen.Add(glaze, new(x, y, -0.125f)).Pot(radius, height, segments: 12);
        }

        var hob = new Model("Blocked_Hob") { IsBuiltIn = true };
        hob.Box(BlackGlass, new(-0.29f, 0, -0.25f), new(0.29f, 0.006f, 0.25f));
        foreach (var (x, z) in Tables.Corners(0.14f, 0.12f))
        {
            hob.Add(Steel, new(x, 0.006f, z)).Torus(0.08f, 0.002f, 16, 3);
        }

        // The hob is modelled around its own middle, and as a child it follows the kitchen's
        // position and heading.
        return Node.Of(kitchen, position, new(0, heading, 0)) with
        {
            Children = [Node.Of(hob, new(Cooker, Worktop, -0.32f))],
        };
    }

    /// <summary>Three tall units from x = 0 on.</summary>
    public static Model Wardrobe()
    {
        var wardrobe = new Model("Wardrobe") { IsBuiltIn = true };
        wardrobe.Block(WhiteLacquer, new(0, 0, -0.5f), new(3 * Unit, Plan.Height, 0));
        for (var unit = 0; unit < 3; unit++)
        {
            // Starting at 0.08 leaves a strip of the carcass bare as a plinth.
            Fronts(wardrobe, WhiteLacquer, unit * Unit, -0.5f, [0.08f, 1.1f, Plan.Height]);
        }

        return wardrobe;
    }

    public static Model Bath()
    {
        var bath = new Model("Bath") { IsBuiltIn = true };
        // The scale stretches the round pot along x only: a radius of 0.4 becomes a half length of
        // 0.84.
        bath.Add(Porcelain, new(0, 0, -0.55f))
            .At(default, scale: new Vector3(2.1f, 1, 1)).Pot(0.4f, 0.58f, segments: 32);
        bath.Solids.Add(new Bounds(new(-0.4f, 0, -0.7f), new(0.4f, 0.05f, -0.4f)));
        Tap(bath, new(0, 0, -0.08f), 0.85f);
        return bath;
    }

    public static Model Washstand()
    {
        var stand = new Model("Washstand") { IsBuiltIn = true };
        stand.Block(Oak, new(-Unit, 0.35f, -0.46f), new(Unit, 0.75f, 0));
        stand.Block(Quartz, new(-Unit, 0.75f, -0.49f), new(Unit, 0.77f, 0));
        Fronts(stand, Oak, -Unit, -0.46f, [0.35f, 0.75f]);
        Fronts(stand, Oak, 0, -0.46f, [0.35f, 0.75f]);
        stand.Add(Porcelain, new(0, 0.77f, -0.28f)).Pot(0.19f, 0.12f);
        Tap(stand, new(0, 0.77f, -0.05f), 0.24f);
        // The quarter turn about x stands the disc upright, facing the room; the ring needs the
        // same turn to frame it.
        stand.Add(Steel, new(0, 1.6f, -0.01f), new(90, 0, 0)).Cylinder(0.4f, 0.02f, 40);
        stand.Add(Charcoal, new(0, 1.6f, -0.02f), new(90, 0, 0)).Torus(0.4f, 0.012f, 40, 4);
        return stand;
    }

    public static Model Toilet()
    {
        var toilet = new Model("Toilet") { IsBuiltIn = true };
        toilet.Block(WhiteLacquer, new(-0.4f, 0, -0.16f), new(0.4f, 1.1f, 0));
        toilet.Box(Steel, new(-0.11f, 0.88f, -0.168f), new(0.11f, 1.02f, -0.16f));
        // Bridges the bowl and the panel: the oval bowl reaches back only to about z = -0.19,
        // short of the panel's face at -0.16.
        toilet.Block(Porcelain, new(-0.15f, 0.12f, -0.42f), new(0.15f, 0.42f, -0.1f), 0.05f);
        var oval = new Vector3(1, 1, 1.4f);
        toilet.Add(Porcelain, new(0, 0.12f, -0.45f)).At(default, scale: oval).Pot(0.185f, 0.29f);
        toilet.Add(Porcelain, new(0, 0.425f, -0.45f)).At(default, scale: oval).Cone(0.19f, 0.18f, 0.03f);
        return toilet;
    }

    /// <summary>Doors or drawers, one above the other between the given heights, each with a handle.</summary>
    private static void Fronts(Model model, Finish finish, float left, float z, float[] heights)
    {
        const float EyeLevel = 1.5f;
        // Pairs each height with the next, so n rising heights give n - 1 fronts: 0.1, 0.27 is one
        // drawer, 0.1, 0.39, 0.68, 0.87 are three.
        foreach (var (bottom, top) in heights.Zip(heights[1..]))
        {
            model.Box(finish, new(left + Gap, bottom + Gap, z - 0.02f), new(left + Unit - Gap, top - Gap, z));
            // The handle goes near the edge that is easier to reach: a door that ends at 1.1 has
            // it at 1.05, and the one above, from 1.1 to 2.7, at 1.15.
            var handle = new Vector3(left + Unit / 2, top < EyeLevel ? top - 0.05f : bottom + 0.05f, z - 0.03f);
            model.Box(Charcoal, handle - new Vector3(0.09f, 0.005f, 0.01f), handle + new Vector3(0.09f, 0.005f, 0.01f));
        }
    }

    private static void Tap(Model model, Vector3 foot, float height)
    {
        const int Steps = 6;
        const float Bend = 0.08f;
        // The middle of a half circle that starts right above the foot, rises by Bend and comes
        // down 0.16 in front of it. Its seven points and the foot make seven rods, the first of
        // them the upright.
        var centre = foot + new Vector3(0, height, -Bend);
        var points = Enumerable.Range(0, Steps + 1)
            .Select(i => centre + Quaternion.Euler(-180f * i / Steps, 0, 0) * new Vector3(0, 0, Bend))
            .Prepend(foot)
            .ToArray();
        foreach (var (from, to) in points.Zip(points[1..]))
        {
            model.Rod(Charcoal, from, to, 0.012f);
        }
    }
}
