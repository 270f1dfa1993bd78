namespace Samples;

/// <summary>
/// The large sample: storeys of the apartment's flat, in pairs around a stair core, three pairs side by side. Every
/// flat is the same tree of nodes, so that each model is painted and stored once and the file stays small, while the
/// scene holds millions of triangles.
/// </summary>
internal static class ApartmentBlock
{
    public const int Storeys = 14;
    public const int Pairs = 3;
    public const float StoreyHeight = 3.35f;

    // Between two pairs, the west windows of one look across a courtyard at the east windows of the next.
    private const float Courtyard = 7;
    private const float HalfTurn = 180;
    private const float GroundMargin = 12;
    private const string Placeable = "Placeable_";

    /// <summary>How far the flat to the east of a core is from the one to its west, before it is turned.</summary>
    private static float Across => Plan.Outline.Max.X * 2 + Core.Width;

    private static float PairWidth => Plan.Outline.Size.X * 2 + Core.Width;

    public static Node Build()
    {
        Node flat = new("Flat") { Children = [.. Apartment.Flat().Select(AsCopies), .. Shell.Outside()] };
        var core = Core.Storey(StoreyHeight);
        var (outline, across) = (Plan.Outline, Across);
        var southDeck = Core.Deck(
            "Gallery", new(outline.Min.X, 0, outline.Min.Z - Core.Gallery), new(outline.Max.X, 0, outline.Min.Z),
            outline.Min.Z - Core.Gallery);

        // The flat turned half round has its front door on the north, so its gallery runs along that side.
        var turned = new Vector3(across, 0, outline.Min.Z + outline.Max.Z);
        List<Node> storeys = [];
        for (var storey = 0; storey < Storeys; storey++)
        {
            List<Node> pairs = [];
            for (var pair = 0; pair < Pairs; pair++)
            {
                var west = new Vector3(pair * (PairWidth + Courtyard), 0, 0);
                pairs.Add(new($"Pair {pair + 1}", west)
                {
                    Children =
                    [
                        flat with { Name = "West flat" },
                        flat with { Name = "East flat", Position = turned, Angles = new(0, HalfTurn, 0) },
                        core,
                        southDeck with { Position = Vector3.Zero },
                        southDeck with { Position = turned, Angles = new(0, HalfTurn, 0) },
                    ],
                });
            }

            storeys.Add(new($"Storey {storey}", new(0, storey * StoreyHeight, 0)) { Children = pairs });
        }

        return new("Apartment block")
        {
            Children =
            [
                .. storeys,
                new("Grounds") { Children = [.. Grounds()] },

                // A visitor arrives on the first gallery, looking along it to the front door.
                new("Waypoint_Entrance", new(outline.Max.X - 1, 0, outline.Min.Z - Core.Gallery / 2), new(0, 270, 0)),
            ],
        };
    }

    // The import takes pieces for copies of one library entry only where their mesh is on a child. In a block every
    // piece stands in each flat, so all of them take that form here, although round ones may come out turned.
    private static Node AsCopies(Node node) =>
        node.Name.StartsWith(Placeable, StringComparison.Ordinal) && node.Model is { } model
            ? node with { Model = null, Children = [Node.Of(model), .. node.Children.Select(AsCopies)] }
            : node with { Children = [.. node.Children.Select(AsCopies)] };

    private static IEnumerable<Node> Grounds()
    {
        var (outline, width) = (Plan.Outline, Pairs * PairWidth + (Pairs - 1) * Courtyard);
        var min = new Vector3(outline.Min.X - GroundMargin, -0.12f, outline.Min.Z - Core.Gallery - GroundMargin);
        var max =
            new Vector3(outline.Min.X + width + GroundMargin, -0.12f, outline.Max.Z + Core.Gallery + GroundMargin);
        var lawn = new Model("Lawn") { IsBuiltIn = true };
        lawn.Add(Palette.Lawn, (min + max) / 2, new(90, 0, 0)).Quad(max.X - min.X, max.Z - min.Z);
        yield return Node.Of(lawn);

        var roof = new Model("Core roof") { IsBuiltIn = true };
        roof.Box(
            Palette.Charcoal,
            new(outline.Max.X, 0, outline.Min.Z - Core.Gallery),
            new(outline.Max.X + Core.Width, 0.3f, outline.Max.Z + Core.Gallery));
        for (var pair = 0; pair < Pairs; pair++)
        {
            var x = pair * (PairWidth + Courtyard);
            yield return Node.Of(roof, new(x, Storeys * StoreyHeight - 0.3f, 0));
            if (pair > 0)
            {
                // Trees down the middle of each courtyard.
                var middle = x - Courtyard / 2 + outline.Min.X;
                yield return Garden.Tree(new(middle, -0.12f, -1.5f), 5.2f, Palette.Leaves);
                yield return Garden.Tree(new(middle, -0.12f, 2.8f), 4.4f, Palette.Blossom);
            }
        }
    }
}
