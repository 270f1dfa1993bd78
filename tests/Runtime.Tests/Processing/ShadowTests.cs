/*
 * Checks where a Shadow puts its plane under or behind a piece as the engine steps. Each test
 * builds surfaces with Props, gives the shared piece a shadow through AddShadow, moves something,
 * steps the engine and reads the plane's pose and its Range override. The engine field has to be
 * initialised before the piece and the event manager, since both are scene objects that live in
 * it.
 */
using Content;
using Engine;
using Engine.Physics;
using Harness;
using Runtime.Data;
using Runtime.Processing;
using Utils;

namespace Runtime.Tests.Processing;

public sealed class ShadowTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly SceneObject _piece = new("Shadow box");

    public ShadowTests() => new SceneObject("Events").Add<EventManager>();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ThePlaneLiesOnTheNearestSurfaceBelowAndStaysWhereItWasWhenThereIsNone()
    {
        Props.Floor();
        Props.Place(new BoxCollider(), new Vector3(3, 0.25f, 0));
        // The top of this box is at 0.25, above the floor, yet the third move expects the plane at
        // 0, so a surface on the Placeable layer is passed over.
        Props.Place(new BoxCollider(), new Vector3(6, -0.25f, 0)).SceneObject.Layer = Layers.Placeable;
        var shadow = AddShadow(Quaternion.LookRotation(Vector3.Down, Vector3.Forward));
        var plane = shadow.Renderer!;
        (Vector3 Piece, Vector3 Plane, float Range)[] moves =
        [
            (new(0, 0.45f, 0), Vector3.Zero, 0),
            (new(3, 1.55f, 0), new(3, 0.75f, 0), 0.3f),
            (new(6, 1, 0), new(6, 0, 0), 0.5f),
        ];

        // Range is the gap under a piece of height 1, never below zero: 1.55 - 0.5 - 0.75 gives
        // 0.3, 1 - 0.5 - 0 gives 0.5, and 0.45 - 0.5 is negative and gives 0.
        foreach (var move in moves)
        {
            // The tilt of 15 degrees must not reach the plane, which takes over only the heading:
            // a quarter turn carries forward to right.
            _piece.Transform.Pose = new Pose(move.Piece, Quaternion.Euler(15, 90, 0));
            _engine.Step();
            Near.Equal(move.Plane, plane.Transform.Position);
            Near.Equal(Quaternion.LookRotation(Vector3.Down, Vector3.Right), plane.Transform.Rotation, 0.1f);
            Assert.Equal(move.Range, plane.Overrides.GetFloat(MaterialId.Range), 3);
        }

        // At height 2 the floor would give a range of 1.5, so 0.5 shows that the last surface
        // found still counts.
        _piece.Transform.Position += Vector3.Up;
        _engine.Step();
        Assert.Equal(0.5f, plane.Overrides.GetFloat(MaterialId.Range), 3);

        // The count is read before the piece goes, so that the difference is the one late update
        // its shadow had registered.
        var followers = App.LateUpdateLength;
        _piece.DestroyImmediately();
        Assert.Equal(followers - 1, App.LateUpdateLength);
    }

    [Fact]
    public void ThePlaneOfAPieceAtRestFindsTheSurfaceBelowWhenWhatItStoodOnIsTakenAway()
    {
        Props.Floor();
        var table = Props.Place(new BoxCollider(), new Vector3(0, 0.25f, 0));
        var plane = AddShadow(Quaternion.LookRotation(Vector3.Down, Vector3.Forward)).Renderer!.Transform;
        _piece.Transform.Position = new Vector3(0, 1.25f, 0);
        _engine.Step();
        Assert.Equal(0.75f, plane.Position.Y, 3);

        // Only the table moves. The piece keeps its pose, so the shadow has to look again by
        // itself within RestingFrames steps.
        table.SceneObject.Transform.Position = new Vector3(5, 0.25f, 0);
        for (var frame = 0; frame < Shadow.RestingFrames; frame++)
        {
            _engine.Step();
        }

        Assert.Equal(0, plane.Position.Y, 3);
    }

    [Fact]
    public void ThePlaneOfAPictureHeldAskewLiesFlatOnTheWall()
    {
        Props.Wall(x: 1);
        var plane = AddShadow(Quaternion.Identity).Renderer!.Transform;

        // The piece is 30 degrees off the wall's normal and rolled by 10, and neither may show in
        // the plane.
        _piece.Transform.Rotation = Quaternion.Euler(0, 60, 10);
        _engine.Step();

        Assert.Equal(1, plane.Position.X, 3);
        Near.Equal(Quaternion.Euler(0, 90, 0), plane.Rotation, 0.1f);
    }

    [Fact]
    public void ThePlaneOfAPieceThatStandsOnThisOneIsLeftToThatPiece()
    {
        // The vase's renderer is a descendant of the piece too, so a search that took any plane
        // below it would wrongly return true.
        _piece.AddChild("Vase").Add(new Shadow { RendererTemplate = BakeContent.ShadowPlane }).CreateRenderer();
        Assert.False(_piece.Add(new Shadow { RendererTemplate = BakeContent.ShadowPlane }).FindRenderer(Vector3.One));
    }

    /// <summary>
    /// The rotation is set before FindRenderer, so the shadow meets a plane that already points at
    /// its surface: down for a floor, forward for a wall.
    /// </summary>
    private Shadow AddShadow(Quaternion planeRotation)
    {
        var shadow = _piece.Add(new Shadow { RendererTemplate = BakeContent.ShadowPlane });
        shadow.CreateRenderer().Transform.Rotation = planeRotation;
        Assert.True(shadow.FindRenderer(Vector3.One));
        return shadow;
    }
}
