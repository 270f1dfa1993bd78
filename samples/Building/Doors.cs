using static Samples.Palette;

namespace Samples;

/// <summary>Doors in their frames, with the markers from which the import makes their joints.</summary>
internal static class Doors
{
    private const float Lining = 0.025f;
    private const float Architrave = 0.07f;
    private const float Proud = 0.022f;
    private const float Thickness = 0.04f;
    private const float HandleHeight = 1.02f;
    private const float ThresholdDepth = 0.02f;

    // A leaf is a rigid body, and would drag on anything that it touched.
    private const float Clearance = 0.012f;

    /// <summary>A door that is hinged on the left, and opens towards whoever faces its opening.</summary>
    public static Node Turning(string name, Opening opening, Finish finish)
    {
        var x = opening.Width / 2 - Lining - Clearance;
        var handle = new Vector3(x - 0.07f, HandleHeight, 0);
        var leaf = new Model($"{name} door leaf") { IsBuiltIn = true };
        leaf.Box(finish, new(-x, Clearance, 0), new(x, opening.Height - Lining - Clearance, Thickness));
        foreach (var (face, reach) in new[] { (0, -0.05f), (Thickness, 0.05f) })
        {
            var (rose, elbow) = (handle with { Z = face }, handle with { Z = face + reach });
            leaf.Rod(Charcoal, rose, Vector3.Lerp(rose, elbow, 0.15f), 0.026f);
            leaf.Rod(Charcoal, rose, elbow, 0.009f);
            leaf.Rod(Charcoal, elbow + new Vector3(0.009f, 0, 0), elbow - new Vector3(0.12f, 0, 0), 0.009f);
        }

        var frame = Frame(opening);
        foreach (var side in new[] { -1, 1 })
        {
            frame.Box(
                WhiteLacquer,
                new(side * (x - Clearance), 0, Thickness + Clearance),
                new(side * (x + Clearance), opening.Height - Lining, 2 * Thickness));
        }

        frame.Box(
            WhiteLacquer,
            new(Clearance - x, opening.Height - Lining - 2 * Clearance, Thickness + Clearance),
            new(x - Clearance, opening.Height - Lining, 2 * Thickness));
        return Doorway(
            name, opening, frame, Node.Of(leaf), new("Handle", handle), new("Hinge_90", new(-x, HandleHeight, 0)));
    }

    /// <summary>A door on a rail in front of the wall. It stands open, to the right of its opening.</summary>
    public static Node Sliding(string name, Opening opening)
    {
        const float Front = -0.085f;
        var (width, top) = (opening.Width + 0.1f, opening.Height + 0.07f);
        var (left, right) = (opening.Width / 2, opening.Width / 2 + width);
        var handle = new Vector3(left + 0.08f, HandleHeight, Front);
        var leaf = new Model($"{name} door leaf") { IsBuiltIn = true };
        leaf.Box(Oak, new(left, Clearance, Front), new(right, top, Front + Thickness));
        leaf.Box(Charcoal, handle - new Vector3(0.01f, 0.16f, 0.025f), handle + new Vector3(0.01f, 0.16f, 0));

        var frame = Frame(opening);
        frame.Box(Charcoal, new(-width / 2, top + Clearance, Front - 0.005f), new(right + 0.03f, top + 0.06f, 0));
        return Doorway(
            name,
            opening,
            frame,
            Node.Of(leaf),
            new("Handle", handle),
            new("Start", new(left, HandleHeight, Front)),
            new("Limit", new(-width / 2, HandleHeight, Front)));
    }

    private static Node Doorway(string name, Opening opening, Model frame, params Node[] door) =>
        new($"{name} doorway", opening.Sill, opening.Angles)
        {
            Children = [Node.Of(frame), new($"Door_{name}") { Children = door }],
        };

    private static Model Frame(Opening opening)
    {
        var frame = new Model("Door frame") { IsBuiltIn = true };
        var (x, top, depth) = (opening.Width / 2 - Lining, opening.Height - Lining, opening.Depth);
        foreach (var side in new[] { -1, 1 })
        {
            frame.Block(WhiteLacquer, new(side * x, 0, -Proud), new(side * (x + Architrave), top, depth + Proud));
        }

        frame.Block(
            WhiteLacquer, new(-x - Architrave, top, -Proud), new(x + Architrave, top + Architrave, depth + Proud));
        // The threshold is flush with the floors on either side and ends where they do. Standing proud of them, its
        // edge was a sliver thinner than a pixel, which showed as a dotted line; lying on them, it would flicker.
        frame.Box(Beech, new(-x, -ThresholdDepth, 0), new(x, 0, depth));
        return frame;
    }
}
