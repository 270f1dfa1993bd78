using static Samples.Palette;

namespace Samples;

/// <summary>Walls, floors and ceilings. Each is one sheet from corner to corner, so its shading has no seam.</summary>
internal static class Shell
{
    private const float SolidDepth = 0.1f;
    private const float SkirtingHeight = 0.1f;
    private const float SkirtingDepth = 0.016f;

    private static readonly (string Name, float Heading)[] Sides =
        [("north", Plan.North), ("east", Plan.East), ("south", Plan.South), ("west", Plan.West)];

    private static readonly Vector3 LookingDown = new(90, 0, 0);

    public static IEnumerable<Node> Inside(Room room)
    {
        yield return Face($"{room.Name} floor", room.Floor, room.Space, LookingDown, []);
        yield return Face($"{room.Name} ceiling", CeilingPaint, room.Space, -LookingDown, []);
        foreach (var (side, heading) in Sides)
        {
            var finish = heading == room.Accent.Heading ? room.Accent.Finish : room.Walls;
            var wall = Face($"{room.Name} {side} wall", finish, room.Space, new(0, heading, 0), room.Openings);
            yield return room.HasSkirting ? wall with { Children = [Skirting(wall.Model!)] } : wall;
        }
    }

    /// <summary>Beams under the ceiling, from south to north.</summary>
    public static Node Joists(Room room)
    {
        const int Bays = 6;
        const float Width = 0.09f;
        const float Depth = 0.12f;
        var (joists, (min, max)) = (new Model("Joists") { IsBuiltIn = true }, room.Space);
        for (var i = 1; i < Bays; i++)
        {
            var x = float.Lerp(min.X, max.X, (float)i / Bays);
            joists.Block(PaleOak, new(x - Width / 2, max.Y - Depth, min.Z), max with { X = x + Width / 2 });
        }

        return Node.Of(joists);
    }

    public static IEnumerable<Node> Outside()
    {
        var (outline, openings) = (Plan.Outline, Plan.Openings.ToArray());
        foreach (var (side, heading) in Sides)
        {
            var inwards = new Vector3(0, heading + 180, 0);
            yield return Face($"Outer {side} wall", Stucco, outline, inwards, openings, isNearSide: true);
        }

        var roof = new Model("Roof") { IsBuiltIn = true };
        var eaves = new Vector3(0.08f, 0.04f, 0.08f);
        roof.Box(Charcoal, outline.Min with { Y = outline.Max.Y } - eaves, outline.Max + eaves);
        yield return Node.Of(roof);
    }

    /// <summary>The far or near side of a box when looking along the given angles, less any openings in it.</summary>
    private static Node Face(
        string name, Finish finish, Bounds box, Vector3 angles, Opening[] openings, bool isNearSide = false)
    {
        const float Touching = 0.01f;
        var rotation = Quaternion.Euler(angles);
        var toFace = Matrix4x4.CreateFromQuaternion(rotation.Inverted);
        var face = Rounded(box.Transformed(toFace));
        var z = isNearSide ? face.Min.Z : face.Max.Z;
        var holes = openings
            .Select(opening => Rounded(opening.Space.Transformed(toFace)))
            .Where(hole => hole.Min.Z < z + Touching && hole.Max.Z > z - Touching)
            .ToArray();
        var xs = holes.Append(face).SelectMany(each => new[] { each.Min.X, each.Max.X }).Distinct().Order().ToArray();
        var ys = holes.Append(face).SelectMany(each => new[] { each.Min.Y, each.Max.Y }).Distinct().Order().ToArray();

        var model = new Model(name) { IsBuiltIn = true };
        var sheet = model.Add(finish);
        foreach (var point in ys.SelectMany(y => xs.Select(x => new Vector2(x, y))))
        {
            sheet.AddVertex(new Vector3(point, 0), Vector3.Back, point);
        }

        for (var row = 0; row < ys.Length - 1; row++)
        {
            for (var column = 0; column < xs.Length - 1; column++)
            {
                var cell = new Bounds(new(xs[column], ys[row], 0), new(xs[column + 1], ys[row + 1], SolidDepth));
                if (!holes.Any(hole => hole.Contains(cell.Center with { Z = hole.Center.Z })))
                {
                    var corner = row * xs.Length + column;
                    sheet.AddTriangle(corner, corner + xs.Length, corner + xs.Length + 1);
                    sheet.AddTriangle(corner, corner + xs.Length + 1, corner + 1);
                    model.Solids.Add(cell);
                }
            }
        }

        return Node.Of(model, rotation * new Vector3(0, 0, z), angles);
    }

    /// <summary>
    /// A board whose top is bevelled back into the wall. A flat top as deep as the board is seen almost edge on from
    /// eye height, under a pixel across in a small window, and broke up into scattered pixels; the bevel shows at
    /// least as much as the board's depth, and its shade lies between the face's and the wall's.
    /// </summary>
    private static Node Skirting(Model wall)
    {
        var skirting = new Model("Skirting") { IsBuiltIn = true };
        var board = skirting.Add(WhiteLacquer);
        foreach (var cell in wall.Solids.Where(cell => cell.Min.Y == 0))
        {
            var (left, right) = (cell.Min.X, cell.Max.X);
            board.Quad(Foot(left), Edge(left), Edge(right), Foot(right));
            board.Quad(Edge(left), Top(left), Top(right), Edge(right));

            // The ends show beside a doorway.
            board.Quad(Back(left), Top(left), Edge(left), Foot(left));
            board.Quad(Foot(right), Edge(right), Top(right), Back(right));
        }

        return Node.Of(skirting);

        // Across the board: its face from the floor to the bevel, and the bevel back to the wall.
        static Vector3 Foot(float x) => new(x, 0, -SkirtingDepth);
        static Vector3 Edge(float x) => new(x, SkirtingHeight - SkirtingDepth, -SkirtingDepth);
        static Vector3 Top(float x) => new(x, SkirtingHeight, 0);
        static Vector3 Back(float x) => new(x, 0, 0);
    }

    // To the millimetre, so that edges which were turned by different angles are equal again.
    private static Bounds Rounded(Bounds box) =>
        new(Vector3.Round(box.Min * 1000) / 1000, Vector3.Round(box.Max * 1000) / 1000);
}
