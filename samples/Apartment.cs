using static Samples.Plan;

namespace Samples;

/// <summary>The sample: what stands where, under the names by which the import knows what each thing is.</summary>
internal static class Apartment
{
    public static Node Build() => new("Apartment")
    {
        Children =
        [
            .. Flat(),
            new("Outside") { Children = [.. Shell.Outside(), .. Garden.Build()] },

            // A visitor arrives looking north, across the living room.
            new("Waypoint_Entrance", new(-0.2f, 0, -2.3f)),

            // A figure is marked at its feet.
            new("Human_Woman_Idle", new(-1.75f, -0.02f, 5.9f), new(0, 200, 0)),
        ],
    };

    /// <summary>The rooms with all that is in them, their windows and their doors: what a building repeats.</summary>
    public static IEnumerable<Node> Flat() =>
    [
        new("Living room") { Children = [.. Shell.Inside(Living), .. DiningArea(), .. SittingArea()] },
        new("Bedroom") { Children = [.. Shell.Inside(Bedroom), .. BedroomFurniture()] },
        new("Bathroom") { Children = [.. Shell.Inside(Bathroom), .. BathroomFittings()] },
        new("Windows") { Children = [.. Openings.Where(opening => opening.IsWindow).Select(Windows.In)] },
        Doors.Turning("Front", FrontDoor, Palette.Oak),
        Doors.Turning("Bathroom", BathroomDoor, Palette.WhiteLacquer),
        Doors.Sliding("Bedroom", BedroomDoor),
    ];

    private static IEnumerable<Node> DiningArea()
    {
        var (table, chair) = (new Vector3(-1.85f, 0, 0.75f), Seating.Chair());
        yield return Placeable(Tables.DiningTable(), table);
        foreach (var (x, z) in Tables.Corners(0.6f, 0.34f))
        {
            yield return Copy(chair, table + new Vector3(x, 0, z), x < 0 ? West : East);
        }

        yield return Placeable(Decor.FruitBowl(), table with { Y = Tables.DiningHeight });
        yield return Node.Of(Decor.Pendant(), table with { Y = Height }) with { Name = "Placeable_up_Pendant" };
        yield return Fittings.Kitchen(new(-0.4f, 0, -3.4f), South);
        foreach (var z in new[] { -1.7f, 0.95f, 3.62f })
        {
            yield return Windows.Curtain(new(-3.29f, 0, z), West);
        }
    }

    private static IEnumerable<Node> SittingArea()
    {
        const float OnRug = Decor.RugThickness;
        yield return Shell.Joists(Living);
        yield return Node.Of(Decor.Rug(3.2f, 2.5f), new(0.35f, 0, 2.9f));
        yield return Placeable(Seating.Sofa(), new(0.7f, OnRug, 3.68f));
        yield return Placeable(Tables.CoffeeTable(), new(0.7f, OnRug, 2.5f));
        yield return Placeable(Seating.Armchair(), new(-0.68f, OnRug, 2.45f), West + 15);
        yield return Placeable(Seating.Pouf(), new(1.6f, OnRug, 2.05f));
        yield return Placeable(Decor.FloorLamp(), new(2.2f, 0, 3.82f), North, Decor.Bulb);
        yield return Placeable(Sideboard.Cabinet(), new(2.77f, 0, 2.75f), East, Sideboard.Door());
        yield return Placeable(Decor.Vase(), new(2.78f, Sideboard.Height, 3.1f));
        yield return Placeable(Decor.Plant(), new(-2.7f, 0, 3.55f));
        yield return Node.Of(Decor.Picture(), new(0.7f, 1.68f, 4.2f)) with { Name = "Placeable_forward_Picture" };

        // The other way to say which side goes to the wall: a child whose up axis points at it.
        yield return Placeable(Decor.Clock(), new(3, 1.75f, 2.7f), East, new Node("Snap", Angles: new(90, 0, 0)));
    }

    private static IEnumerable<Node> BedroomFurniture()
    {
        var nightstand = Tables.Nightstand();
        yield return Placeable(Seating.Bed(), new(5.64f, 0, 2.3f), East);
        yield return Copy(nightstand, new(6.54f, 0, 1.1f), East);
        yield return Copy(nightstand, new(6.54f, 0, 3.5f), East);
        yield return Node.Of(Fittings.Wardrobe(), new(4.95f, 0, 0.05f), new(0, South, 0));
        yield return Windows.Curtain(new(3.5f, 0, 4.09f), North);
        yield return Windows.Curtain(new(6, 0, 4.09f), North);
    }

    private static IEnumerable<Node> BathroomFittings()
    {
        yield return Node.Of(Fittings.Bath(), new(6.75f, 0, -1.9f), new(0, East, 0));
        yield return Node.Of(Fittings.Washstand(), new(4.9f, 0, -0.1f));
        yield return Node.Of(Fittings.Toilet(), new(3.15f, 0, -2.7f), new(0, West, 0));
    }

    private static Node Placeable(Model model, Vector3 position, float heading = North, params Node[] children) =>
        new($"Placeable_{model.Name}", position, new(0, heading, 0)) { Model = model, Children = children };

    // The import recognises copies only where the mesh is on a child. It also turns such a group to fit its footprint,
    // which would leave round pieces askew, so the others carry their mesh themselves.
    private static Node Copy(Model model, Vector3 position, float heading) =>
        Placeable(model, position, heading, Node.Of(model)) with { Model = null };
}
