/*
 * Drives a SketchTool by aiming it at a series of points, one per engine step, and checks the
 * strokes and meshes that result. Spray starts the tool, follows the targets and stops it,
 * finished strokes gather in _finished, and Ribbons finds the drawn meshes under the canvas. The
 * canvas is moved and turned, so a mix-up of its local space with world space would show. Remote
 * strokes go through the same tool, which lets a test compare a drawn band with one built from
 * data.
 */
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Harness;
using Runtime.Player;

namespace Runtime.Tests.Player.Tools;

/// <summary>A tool at the origin, and two walls that meet at x = 2, z = 2.</summary>
public sealed class SketchToolTests : IDisposable
{
    /// <summary>
    /// Drawn vertices stand this far off the wall they lie on, so a wall at 2 gives 1.998.
    /// </summary>
    private const float Lift = 0.002f;

    private readonly TestEngine _engine = new();
    private readonly SceneObject _canvas = new("Canvas");
    private readonly List<SketchStrokeData> _finished = [];
    private readonly SketchTool _tool;

    public SketchToolTests()
    {
        Props.Place(new BoxCollider { Size = new Vector3(4, 4, 0.2f) }, new Vector3(0, 0, 2.1f));
        Props.Place(new BoxCollider { Size = new Vector3(0.2f, 4, 4) }, new Vector3(2.1f, 0, 0));
        _canvas.Transform.Pose = new Pose(new Vector3(5, 1, -3), Quaternion.Euler(0, 40, 0));
        // No smoothing, so the stroke follows the aim of each step exactly.
        _tool = new SceneObject("Can").Add(new SketchTool { StrokeRoot = _canvas.Transform, SmoothingTime = 0 });
        _tool.StrokeFinished += _finished.Add;
        _tool.SetSprayAllowed(true);
    }

    /// <summary>
    /// Searched afresh on each access, with the newest ribbon last.
    /// </summary>
    private List<MeshFilter> Ribbons => _canvas.FindAllInChildren<MeshFilter>();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(2)]
    [InlineData(15)]
    [InlineData(150)]
    public void AStrokeRoundACornerLiesOnBothWallsInOnePieceAtAnySpeed(int frames)
    {
        // The straight line between the two ends runs through open space. The targets only set the
        // aim, and the ray goes on to a wall. With 2 frames, the whole way round the corner has to
        // be filled in between.
        Spray(Line(new Vector3(1.3f, -0.2f, 2), new Vector3(2, 0.3f, 1.5f), frames));

        var stroke = Assert.Single(_finished);
        var drawn = Vertices(Assert.Single(Ribbons));
        // On either wall the larger of x and z is the distance to its face.
        Assert.All(drawn, vertex => Assert.Equal(2 - Lift, MathF.Max(vertex.X, vertex.Z), 0.0021f));
        // Rows have three vertices, edge, middle, edge, so these are the middles of the first and
        // last rows.
        var (start, end) = (drawn[1], drawn[^2]);
        Near.Equal(new Vector3(1.3f, -0.2f, 2 - Lift), start, 0.001f);
        Near.Equal(new Vector3(2 - Lift, 0.3f, 1.5f), end, 0.006f);

        // The edges never change sides, and a peer builds the same band.
        Assert.All(drawn.Chunk(3), row => Assert.Equal(0.019f, row[0].Y - row[2].Y, 0.004f));
        _tool.ApplyRemoteStroke(stroke with { Author = 1 });
        Assert.All(Vertices(Ribbons[1]).Zip(drawn), pair => Near.Equal(pair.First, pair.Second));
    }

    [Fact]
    public void TheGrowingStrokeShowsWhatBuildingItsRowsAfreshWouldShow()
    {
        // Steps of 3 cm each make a sample; the short ones leave a tip that moves, is pulled back and is dropped by a
        // miss. Round the corner, too, and past the room that the growing arrays start with.
        Vector3[] path =
        [
            Wall(0), Wall(0.004f), Wall(0.008f), Wall(0.03f), Wall(0.034f), Wall(0.027f), Vector3.Back, Wall(0.06f),
            .. Line(new Vector3(0.09f, 0, 2), new Vector3(1.995f, 0.2f, 2), 70),
            .. Line(new Vector3(2, 0.2f, 1.995f), new Vector3(2, 0.4f, 1.2f), 30),
        ];
        List<(Mesh Drawn, Vector3[] Rows)> frames = [];
        List<Vector3> committed = [];
        _tool.SetSpraying(true);
        foreach (var target in path)
        {
            _tool.Transform.LookAt(target);
            _engine.Step();
            var isMiss = target == Vector3.Back;
            // The mesh is copied because the tool goes on changing it. The expected rows are the
            // committed samples plus the current tip, or the samples alone after a miss.
            frames.Add((Copy(Ribbons[^1].Mesh!), isMiss ? [.. committed] : [.. committed, target]));
            // Mirrors the tool's rule: the first hit, and then any hit at least SampleDistance
            // from the last sample, is kept.
            if (!isMiss && (committed is [] || Vector3.Distance(committed[^1], target) >= _tool.SampleDistance))
            {
                committed.Add(target);
            }
        }

        _tool.SetSpraying(false);

        // A single row has no area to compare. The rebuilt strokes are added only now, after
        // spraying, since in the loop above the last ribbon had to be the growing one.
        foreach (var (drawn, rows, id) in frames.Where(frame => frame.Rows.Length > 1).Select((f, i) => (f.Drawn, f.Rows, i)))
        {
            var built = Rebuilt(rows, id);
            // Comparing corners triangle by triangle leaves aside how the vertices are stored and
            // any spare room in the growing arrays.
            Assert.Equal(Triangles(built), Triangles(drawn), (a, b) => a.Zip(b).All(pair => Close(pair.First, pair.Second)));
            Near.Equal(built.Bounds.Min, drawn.Bounds.Min, 2e-5f);
            Near.Equal(built.Bounds.Max, drawn.Bounds.Max, 2e-5f);
        }

        // The aim meets the wall within some micrometres of each target, and a length along is counted in half-widths.
        static bool Close((Vector3 Position, Vector2 Uv) a, (Vector3 Position, Vector2 Uv) b) =>
            Vector3.Distance(a.Position, b.Position) < 2e-5f && Vector2.Distance(a.Uv, b.Uv) < 2e-3f;
    }

    [Fact]
    public void TheStrokeBreaksAtTheEdgeOfSomethingNearer()
    {
        Props.Place(new BoxCollider { Size = new Vector3(1, 1, 0.02f) }, new Vector3(0.5f, 0, 1.01f));
        // The targets are 0.38 apart, so the aim jumps from x = -0.24 to 0.14 across the edge.
        Spray(Line(new Vector3(-1, 0, 2), new Vector3(0.9f, 0, 2), 6));

        var (far, near) = (Vertices(Ribbons[0]), Vertices(Ribbons[^1]));
        Assert.All(far, vertex => Assert.Equal(2 - Lift, vertex.Z, 0.001f));
        // Seen from the origin, the box's edge at x = 0 hides the wall from x = 0 onwards. The far
        // part must reach that edge even though no frame aimed at it.
        Assert.Equal(0, far[^2].X, 0.02f);
        Assert.All(near, vertex => Assert.Equal(1 - Lift, vertex.Z, 0.001f));
    }

    [Theory]
    [InlineData(7, 1)]
    [InlineData(13, 2)]
    public void OnlyALongMissBreaksTheStroke(int frames, int strokes)
    {
        // Aiming backwards hits nothing. Seven such frames are bridged, while thirteen end the
        // stroke and start a second.
        Spray([Wall(0), Wall(0.1f), .. Enumerable.Repeat(Vector3.Back, frames), Wall(0.2f), Wall(0.3f)]);
        Assert.Equal(strokes, _finished.Count);
    }

    [Fact]
    public void AStrokeOfOneSampleLeavesNothing()
    {
        // The aim never gets far enough from the first point for a second sample, and one sample
        // makes no band.
        Spray(Wall(0), Wall(0.005f), Wall(0.009f));
        Assert.Empty(_finished);
        Assert.Empty(Ribbons);
    }

    [Fact]
    public void ALongStrokeGoesOnInANewOne()
    {
        Spray(Enumerable.Range(0, 520).Select(i => Wall(i % 2 * 0.05f)));
        // Each step of 5 cm adds a sample. A stroke is closed at 512, and the remaining 8 of 520
        // go into the next with none shared.
        Assert.Equal([512, 8], _finished.Select(stroke => stroke.Positions!.Length));
    }

    [Fact]
    public void ALargerUserSpraysWiderAndFarther()
    {
        (_tool.Transform.Position, _tool.Transform.LocalScale) = (Vector3.Back * 7, new Vector3(2));
        // The wall is now 9 away, not 2, and the tool still reaches it at twice the scale.
        Spray(Wall(0), Wall(0.1f));
        Assert.Equal(0.03f, Assert.Single(_finished).WorldWidth, 1e-6f);
    }

    [Fact]
    public void LocalUndoPassesOverReceivedStrokesWhichAreBuiltOnce()
    {
        Spray(Wall(0), Wall(0.1f));
        var received = _finished[0] with { Author = 4 };
        _tool.ApplyRemoteStroke(received);
        // Same author and id as the call before, so nothing new is built.
        _tool.ApplyRemoteStroke(received);

        Assert.True(_tool.UndoStroke());
        // Only the received stroke is left, and local undo must not touch it.
        Assert.False(_tool.UndoStroke());
        Assert.Equal(4ul, Assert.Single(_tool.Strokes).Author);
        Assert.True(_tool.RedoStroke());
        _tool.ApplyRemoteRemove(4, received.Id);
        // Both strokes have the same id, so the author must count too: the local ribbon stays.
        // Once removed, the received stroke can be built again.
        Assert.Single(Ribbons);
        _tool.ApplyRemoteStroke(received);
        Assert.Equal(2, Ribbons.Count);
    }

    private Mesh Rebuilt(Vector3[] rows, int id)
    {
        // Rows with z clearly below 2 lie on the side wall, whose normal points along -x; the
        // others lie on the back wall.
        var normals = Array.ConvertAll(rows, row => row.Z < 2 - 1e-4f ? Vector3.Left : Vector3.Back);
        _tool.ApplyRemoteStroke(new SketchStrokeData(
            9, id, _tool.StrokeWidth, Array.ConvertAll(rows, _canvas.Transform.InverseTransformPoint),
            Array.ConvertAll(normals, _canvas.Transform.InverseTransformDirection)));
        return Ribbons[^1].Mesh!;
    }

    private static Mesh Copy(Mesh mesh) =>
        new() { Positions = [.. mesh.Positions], Uv0 = [.. mesh.Uv0], Indices = [.. mesh.Indices] };

    // The drawn triangles, each as its corners, leaving out those that cover nothing.
    private static List<(Vector3 Position, Vector2 Uv)[]> Triangles(Mesh mesh) =>
        [
            .. mesh.Indices.Chunk(3)
                .Select(corners => Array.ConvertAll(corners, i => (mesh.Positions[i], mesh.Uv0[i])))
                .Where(corners => corners[0].Item1 != corners[1].Item1 || corners[1].Item1 != corners[2].Item1),
        ];

    private static Vector3 Wall(float x) => new(x, 0, 2);

    /// <summary>
    /// Includes both ends and needs at least two frames, as one would divide zero by zero.
    /// </summary>
    private static IEnumerable<Vector3> Line(Vector3 from, Vector3 to, int frames) =>
        Enumerable.Range(0, frames).Select(i => Vector3.Lerp(from, to, i / (frames - 1f)));

    /// <summary>
    /// Brings mesh positions into world space, where the walls are.
    /// </summary>
    private static Vector3[] Vertices(MeshFilter ribbon) =>
        Array.ConvertAll(ribbon.Mesh!.Positions, ribbon.Transform.TransformPoint);

    /// <summary>
    /// One step per target, so more targets over the same path mean a slower stroke.
    /// </summary>
    private void Spray(params IEnumerable<Vector3> targets)
    {
        _tool.SetSpraying(true);
        foreach (var target in targets)
        {
            _tool.Transform.LookAt(target);
            _engine.Step();
        }

        _tool.SetSpraying(false);
    }
}
