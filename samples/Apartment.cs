using static Samples.Plan;

namespace Samples;

/// <summary>The sample: what stands where, under the names by which the import knows what each thing is.</summary>
internal static class Apartment
{
    public static Node Build() => new("Apartment")
    {
        Children =
        [
            new("Living room") { Children = [.. Shell.Inside(Living), .. DiningArea(), .. SittingArea()] },
            new("Bedroom") { Children = [.. Shell.Inside(Bedroom), .. BedroomFurniture()] },
            new("Bathroom") { Children = [.. Shell.Inside(Bathroom), .. BathroomFittings()] },
            new("Windows") { Children = [.. Openings.Where(opening => opening.IsWindow).Select(Windows.In)] },
            Doors.Turning("Front", FrontDoor, Palette.Oak),
            Doors.Turning("Bathroom", BathroomDoor, Palette.WhiteLacquer),
            Doors.Sliding("Bedroom", BedroomDoor),
            new("Outside") { Children = [.. Shell.Outside(), .. Garden.Build()] },

            // A visitor arrives looking north, across the living room.
            new("Waypoint_Entrance", new(0, 0, -1.5f)),
            new("Human_Visitor", new(-4.9f, 0, 3.4f), new(0, 60, 0)),
        ],
    };

    private static IEnumerable<Node> DiningArea()
    {
        var (table, chair) = (new Vector3(-1.85f, 0, 0.75f), Seating.Chair());
        yield return Placeable(Tables.DiningTable(), table);
        foreach (var (x, z) in Tables.Corners(0.6f, 0.34f))
        {
            yield return Placeable(chair, table + new Vector3(x, 0, z), x < 0 ? West : East);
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
        yield return Node.Of(Decor.Rug(3.5f, 2.45f), new(0.55f, 0, 2.9f));
        yield return Placeable(Seating.Sofa(), new(0.7f, OnRug, 3.68f));
        yield return Placeable(Tables.CoffeeTable(), new(0.7f, OnRug, 2.5f));
        yield return Placeable(Seating.Armchair(), new(-0.68f, OnRug, 2.45f), West + 15);
        yield return Placeable(Seating.Pouf(), new(1.75f, OnRug, 2.1f));
        yield return Placeable("Floor lamp", new(2.2f, OnRug, 3.82f), North, Decor.FloorLamp());
        yield return Placeable("Sideboard", new(2.77f, 0, 2.75f), East, Tables.Sideboard());
        yield return Placeable(Decor.Vase(), new(2.78f, Tables.SideboardHeight, 3.1f));
        yield return Placeable(Decor.Plant(), new(-2.7f, 0, 3.55f));
        yield return Node.Of(Decor.Picture(), new(0.7f, 1.68f, 4.2f)) with { Name = "Placeable_forward_Picture" };

        // The other way to say which side goes to the wall: a child whose up axis points at it.
        yield return Placeable(
            "Clock", new(3, 1.75f, 2.7f), East, Node.Of(Decor.Clock()), new("Snap", Angles: new(90, 0, 0)));
    }

    private static IEnumerable<Node> BedroomFurniture()
    {
        var nightstand = Tables.Nightstand();
        yield return Placeable(Seating.Bed(), new(5.64f, 0, 2.3f), East);
        yield return Placeable(nightstand, new(6.54f, 0, 1.1f), East);
        yield return Placeable(nightstand, new(6.54f, 0, 3.5f), East);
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

    private static Node Placeable(Model model, Vector3 position, float heading = North) =>
        Placeable(model.Name, position, heading, Node.Of(model));

    // Copies are only recognised as such if their mesh is on a child.
    private static Node Placeable(string name, Vector3 position, float heading, params Node[] children) =>
        new($"Placeable_{name}", position, new(0, heading, 0)) { Children = children };
}
