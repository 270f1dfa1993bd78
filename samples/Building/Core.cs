using static Samples.Palette;

namespace Samples;

/// <summary>
/// The stairs between two flats, and the galleries that lead from them to the front doors. Two straight flights climb
/// side by side in opposite directions, so that every storey has a landing at both ends: the south one serves the
/// flat to the west, the north one the flat turned half round to the east.
/// </summary>
internal static class Core
{
    public const float Width = 3.2f;
    public const float Gallery = 1.5f;

    private const int Risers = 19;
    private const float Going = 0.29f;
    private const float FlightWidth = 1.35f;
    private const float Tread = 0.04f;
    private const float DeckDepth = 0.25f;
    private const float RailHeight = 1.05f;
    private const float PostSpacing = 1.2f;

    /// <summary>One storey of the core, east of a flat's outline, from the south gallery to the north one.</summary>
    public static Node Storey(float storeyHeight)
    {
        var (outline, rise) = (Plan.Outline, storeyHeight / Risers);
        var (west, east) = (outline.Max.X, outline.Max.X + Width);
        var (south, north) = (outline.Min.Z, outline.Max.Z);
        var flightLength = Risers * Going;

        var stairs = new Model("Stairs") { IsBuiltIn = true };
        Flight(stairs, west + 0.1f, south, +1, rise);
        Flight(stairs, east - 0.1f - FlightWidth, north, -1, rise);

        // Where each flight arrives, the floor runs on level to the landing.
        var (westFlight, eastFlight) = (west + 0.1f + FlightWidth, east - 0.1f - FlightWidth);
        var landings = new Model("Landings") { IsBuiltIn = true };
        landings.Block(FloorTiles, new(west, -DeckDepth, south - Gallery), new(east, 0, south));
        landings.Block(FloorTiles, new(west, -DeckDepth, north), new(east, 0, north + Gallery));
        landings.Block(FloorTiles, new(west, -DeckDepth, south + flightLength), new(westFlight, 0, north));
        landings.Block(FloorTiles, new(eastFlight, -DeckDepth, south), new(east, 0, north - flightLength));

        var walls = new Model("Stairwell walls") { IsBuiltIn = true };
        walls.Block(Plaster, new(westFlight, 0, south), new(eastFlight, storeyHeight - 0.3f, north));
        walls.Block(
            Steel, new(westFlight - 0.02f, RailHeight, south), new(eastFlight + 0.02f, RailHeight + 0.04f, north));
        return new Node("Core") { Children = [Node.Of(stairs), Node.Of(landings), Node.Of(walls)] };
    }

    /// <summary>A deck along one side of a flat, with a railing on its outer edge.</summary>
    public static Node Deck(string name, Vector3 start, Vector3 end, float outerZ)
    {
        var deck = new Model(name) { IsBuiltIn = true };
        deck.Block(Decking, start with { Y = -DeckDepth }, end with { Y = 0 });
        var (left, right) = (MathF.Min(start.X, end.X), MathF.Max(start.X, end.X));
        var posts = (int)MathF.Ceiling((right - left) / PostSpacing);
        for (var i = 0; i <= posts; i++)
        {
            var x = float.Lerp(left, right, (float)i / posts);
            deck.Rod(Charcoal, new(x, 0, outerZ), new(x, RailHeight, outerZ), 0.02f);
        }

        deck.Box(Charcoal, new(left, RailHeight, outerZ - 0.03f), new(right, RailHeight + 0.05f, outerZ + 0.03f));
        deck.Add(Pane, new((left + right) / 2, RailHeight / 2, outerZ)).Quad(right - left, RailHeight)
            .At(default, Quaternion.Euler(0, 180, 0)).Quad(right - left, RailHeight);
        return Node.Of(deck);
    }

    /// <summary>A flight that starts at z and climbs one storey in the given direction along z.</summary>
    private static void Flight(Model model, float left, float start, int direction, float rise)
    {
        for (var step = 0; step < Risers; step++)
        {
            var (near, far) = (start + direction * step * Going, start + direction * (step + 1) * Going);
            var (top, front, back) = ((step + 1) * rise, MathF.Min(near, far), MathF.Max(near, far));
            model.Block(Stoneware, new(left, top - Tread, front), new(left + FlightWidth, top, back));
            model.Box(Charcoal, new(left, top - rise, front), new(left + FlightWidth, top - Tread, front + 0.02f));
        }

        var end = start + direction * Risers * Going;
        model.Box(
            Charcoal,
            new(left - 0.02f, -0.2f, MathF.Min(start, end)),
            new(left, Risers * rise, MathF.Max(start, end)));
        model.Rod(
            Steel,
            new(left + FlightWidth, RailHeight, start),
            new(left + FlightWidth, Risers * rise + RailHeight, end),
            0.02f);
    }
}
