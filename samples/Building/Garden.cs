/*
 * Yields the nodes of the garden one at a time, in world coordinates laid out around Plan.Outline,
 * so the terraces follow the house when the plan changes, while hedge, trees and shrubs have fixed
 * places. Tree and the shrubs share Clump for their foliage. Variation comes from Noise, which
 * depends on its arguments alone, so each build gives the same garden.
 */
using static Samples.Palette;

namespace Samples;

/// <summary>What is seen through the windows: a terrace, and a lawn with trees inside a hedge.</summary>
internal static class Garden
{
    /// <summary>
    /// The ground lies 12 cm below the floors of the rooms, which are at zero.
    /// </summary>
    private const float Level = -0.12f;

    private static readonly Vector3 Min = new(-14, Level, -13);
    private static readonly Vector3 Max = new(14, Level, 17);

    public static IEnumerable<Node> Build()
    {
        var lawn = new Model("Lawn") { IsBuiltIn = true };
        lawn.Add(Lawn, (Min + Max) / 2, new(90, 0, 0)).Quad(Max.X - Min.X, Max.Z - Min.Z);
        yield return Node.Of(lawn);

        var house = Plan.Outline;
        // The first two terraces meet at house.Max.Z without overlapping. The third is centred on
        // x = 0.45, like the front door.
        yield return Terrace(new(-6.2f, Level, house.Min.Z), new(house.Min.X, 0, house.Max.Z));
        yield return Terrace(new(-6.2f, Level, house.Max.Z), new(house.Max.X, 0, 6.6f));
        yield return Terrace(new(-0.6f, Level, -5.2f), new(1.5f, 0, house.Min.Z));

        Vector3[] corners = [new(-11, Level, -10), new(-11, Level, 14), new(11, Level, 14), new(11, Level, -10)];
        for (var i = 0; i < corners.Length; i++)
        {
            // The remainder leads from the last corner back to the first and so closes the ring.
            yield return Hedge(corners[i], corners[(i + 1) % corners.Length]);
        }

        yield return Tree(new(-4.6f, Level, 10.2f), 4.2f, Blossom);
        yield return Tree(new(-9.2f, Level, 7.4f), 5.2f, Leaves);
        yield return Tree(new(-9.4f, Level, 1.6f), 3.8f, Leaves);
        yield return Tree(new(5.4f, Level, 11), 5, Leaves);
        yield return Tree(new(8, Level, -7.5f), 4.6f, Leaves);

        (float X, float Z, float Radius, Finish Finish)[] shrubs =
        [
            (-7, 4.6f, 0.55f, Leaves), (-7.1f, 5.7f, 0.4f, DarkLeaves), (-7, -1.2f, 0.6f, DarkLeaves),
            (-2.6f, 7.5f, 0.5f, DarkLeaves), (-1.7f, 7.7f, 0.65f, Leaves), (3.6f, 7.6f, 0.6f, Blossom),
        ];
        foreach (var (x, z, radius, finish) in shrubs)
        {
            var shrub = new Model("Shrub") { IsBuiltIn = true };
            // The core of a clump has 0.7 of its radius, so at this height it just touches the
            // lawn.
            Clump(shrub, finish, new(x, Level + 0.7f * radius, z), radius, leaves: 130);
            yield return Node.Of(shrub);
        }
    }

    private static Node Terrace(Vector3 from, Vector3 to)
    {
        var (terrace, size) = (new Model("Terrace") { IsBuiltIn = true }, to - from);
        // The quarter turn lays the box's y along the world's z, hence size.Z comes second. With a
        // thickness of 0.08 around y = -0.06, the deck runs from -0.10 to -0.02, clear of both the
        // lawn and the floor level.
        terrace.Add(Decking, (from + to) / 2, new(90, 0, 0)).Box(size.X, size.Z, size.Y - 0.04f);
        return Node.Of(terrace);
    }

    /// <summary>A clipped hedge, which runs a little past both ends to close the corners.</summary>
    private static Node Hedge(Vector3 from, Vector3 to)
    {
        const float Height = 2;
        var (hedge, length) = (new Model("Hedge") { IsBuiltIn = true }, Vector3.Distance(from, to) + 1);
        var leaves = Patterns.Mottled(Sheen.Matt, 0x6E9650, 0x24452B, detail: 28);
        hedge.Add(leaves).Sheet((int)(2 * length), 6, (u, v) =>
        {
            // An arch across the hedge, from z = -0.6 over the top to 0.6. The root steepens the
            // sides: at v = 1/6 the height is 1.41 instead of 1. SinPi is exactly zero at v = 1,
            // where MathF.Sin(MathF.PI) is slightly negative and its root would be NaN.
            var point = new Vector3((u - 0.5f) * length, Height * MathF.Sqrt(float.SinPi(v)), -0.6f * float.CosPi(v));
            // The noise scales y and z instead of adding to them, so the foot stays on the ground,
            // and x is left alone to keep the length.
            return point + point * new Vector3(0, 0.07f * Noise.Smooth(point + from), 0.2f * Noise.Smooth(point));
        });
        hedge.Solids.Add(new Bounds(new(-length / 2, 0, -0.3f), new(length / 2, Height / 2, 0.3f)));
        return Node.Of(hedge, (from + to) / 2, new(0, Vector3.SignedAngle(Vector3.Right, to - from, Vector3.Up), 0));
    }

    public static Node Tree(Vector3 foot, float height, Finish finish)
    {
        const int Boughs = 8;
        var tree = new Model("Tree") { IsBuiltIn = true };
        var (fork, crown) = (new Vector3(0.05f, 0.3f * height, 0), new Vector3(0, 0.66f * height, 0));
        tree.Rod(Bark, default, fork, 0.025f * height, 0.018f * height);
        for (var i = 0; i < Boughs; i++)
        {
            // The bough tips spread over a flattened ball around the crown; the highest is at
            // about 0.83 of the height.
            var tip = crown + Noise.OnSphere(i, Boughs) * new Vector3(0.25f, 0.19f, 0.25f) * height;
            tree.Rod(Bark, fork, tip, 0.012f * height, 0.004f * height);
            // The whole part of foot.Z picks the clump sizes, from 0.14 to 0.19 of the height;
            // trees that share it get the same sizes.
            Clump(tree, finish, tip, height * (0.14f + 0.05f * Noise.Cell(i, (int)foot.Z)), leaves: 110);
        }

        return Node.Of(tree, foot, new(0, 40 * foot.Z, 0));
    }

    /// <summary>A ball of leaves around a core that keeps the sky from showing through.</summary>
    private static void Clump(Model model, Finish finish, Vector3 centre, float radius, int leaves)
    {
        var shade = finish with { ColorAt = point => 0.72f * finish.ColorAt(point) };
        model.Add(shade, centre).Sphere(0.7f * radius, segments: 8);
        // The tuple is evaluated from left to right, so the count is taken after the foliage was
        // added. It grows from clump to clump, which gives the clumps of one tree different
        // leaves.
        var (foliage, seed) = (model.Add(finish, centre), model.Parts.Count);
        for (var i = 0; i < leaves; i++)
        {
            var outward = Noise.OnSphere(i, leaves);
            var tilt = new Vector3(Noise.Cell(i, seed, 1), Noise.Cell(i, seed, 2), Noise.Cell(i, seed, 3))
                - new Vector3(0.5f);
            var (length, width) = (0.19f * radius, 0.11f * radius);
            // Leaves sit at 0.7 to 1.1 of the radius, from the core's surface outwards. They look
            // inwards, with some tilt, because a quad shows its front towards its own negative z.
            foliage
                .At(outward * radius * (0.9f + 0.4f * tilt.X), Quaternion.LookRotation(1.6f * tilt - outward, tilt))
                .Quad(new(0, -length, 0), new(-width, 0, 0), new(0, length, 0), new(width, 0, 0));
        }
    }
}
