using static Samples.Palette;

namespace Samples;

/// <summary>A low cabinet with open shelves on the left and a door that turns on the right.</summary>
internal static class Sideboard
{
    public const float Height = 0.74f;

    private const float Bottom = 0.2f;
    private const float Board = 0.022f;
    private const float Front = -0.2f;
    private const float Right = 0.65f;
    private const float Middle = 0.1f;

    public static Model Cabinet()
    {
        var cabinet = new Model("Sideboard");
        foreach (var (x, z) in Tables.Corners(0.55f, 0.13f))
        {
            cabinet.Rod(Walnut, new(x * 1.06f, 0, z * 1.2f), new(x, Bottom, z), 0.012f, 0.022f);
        }

        foreach (var y in new[] { Bottom, Height - Board })
        {
            cabinet.Box(Walnut, new(-Right, y, Front), new(Right, y + Board, 0.2f));
        }

        foreach (var x in new[] { -Right, Middle, Right - Board })
        {
            cabinet.Box(Walnut, new(x, Bottom + Board, Front), new(x + Board, Height - Board, 0.2f));
        }

        cabinet.Box(Walnut, new(Board - Right, Bottom + Board, 0.18f), new(Right - Board, Height - Board, 0.195f));
        cabinet.Box(Walnut, new(Board - Right, 0.5f, Front + 0.02f), new(Right - Board, 0.5f + Board, 0.18f));
        Finish[] covers = [Stoneware, SageLacquer, Terracotta, Charcoal, WhiteLacquer];
        for (var i = 0; i < 12; i++)
        {
            var left = Board - Right + 0.036f * i;
            cabinet.Box(
                covers[i * 3 % covers.Length],
                new(left, Bottom + Board, Front + 0.03f + 0.02f * Noise.Cell(i, 1)),
                new(left + 0.034f, 0.41f + 0.06f * Noise.Cell(i), 0.05f));
        }

        cabinet.Add(Stoneware, new(-0.2f, 0.5f + Board, -0.04f)).Pot(0.1f, 0.08f, segments: 12);
        cabinet.Add(Stoneware, new(0.38f, Bottom + Board, 0)).Pot(0.12f, 0.14f, segments: 12);
        return cabinet;
    }

    public static Node Door()
    {
        const float Face = Front - 0.028f;
        var handle = new Vector3(Middle + 0.06f, 0.6f, Face);
        var leaf = new Model("Sideboard door leaf");
        leaf.Box(Stoneware, new(Middle, Bottom, Face), new(Right, Height, Face + 0.018f));
        leaf.Rod(Charcoal, handle - new Vector3(0, 0, 0.025f), handle, 0.015f, 0.008f);
        Node hinge = new("Hinge_-100", new(Right, 0.47f, Face));
        return new("Door_Sideboard door") { Children = [Node.Of(leaf), new("Handle", handle), hinge] };
    }
}
