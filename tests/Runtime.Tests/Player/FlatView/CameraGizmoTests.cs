/*
 * Drives the gizmo of the flat view with simulated mouse and keys and checks how it fits, moves
 * and turns the selected object. The rig in the base class supplies the view, the gizmo and the
 * user; a test selects a box, acts, and compares the box's Destination, the pose it is being sent
 * to. Tests about history add a Recorder to the box, whose string shows which calls were made and
 * in what order.
 */
using Engine;
using Engine.Graphics;
using Engine.Windowing;
using Harness;
using Runtime.Interfaces;
using Runtime.Player;
using Usage = Runtime.Player.CameraGizmo.Usage;

namespace Runtime.Tests.Player.FlatView;

public sealed class CameraGizmoTests : FlatViewRig
{
    private static readonly Vector3 Centre = new(0, 1, 5);

    /// <summary>
    /// The scale is half the object's size but at least 0.25: size 3 gives 1.5, while 0.1 would
    /// give 0.05 and is raised. An object that does not adapt gets 0.25 whatever its size.
    /// </summary>
    [Theory]
    [InlineData(3, true, true, 1.5f, 6)]
    [InlineData(0.1f, true, true, 0.25f, 6)]
    [InlineData(3, true, false, 0.25f, 4)]
    [InlineData(3, false, true, 1.5f, 3)]
    public void ItFitsTheSelection(float size, bool turns, bool adapts, float scale, int handles)
    {
        var box = Box(Centre, size, turns, adapts);
        // A child far wider than the box. Were it measured too, the scale would come out at 4.5
        // instead of 1.5.
        box.SceneObject.AddChild("Shadow").AddMesh(new MeshBuilder().Quad(9, 9).Build(), Material.Lit(Color.Black));
        IClickable.Selection = box;
        Assert.Equal((Centre, new Vector3(scale)), (Gizmo.Transform.Position, Gizmo.Transform.LocalScale));
        Assert.Equal(handles, Gizmo.Handles.Values.Count(handle => handle.SceneObject.IsActiveInHierarchy));
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(0, 0, 1)]
    public void AnArrowMovesAlongItsAxisAloneThoughItIsInsideTheObject(float x, float y, float z)
    {
        var (box, axis) = (Select(), new Vector3(x, y, z));
        LookFrom(Centre + new Vector3(3, 2, -3), Centre);
        // Grips the arrow 0.4 from the centre, where the object's own surface lies in front of it.
        User.PointAt(Centre + axis * 0.4f);
        Drag(MouseButton.Left, 100, 100);

        // A pixel is worth two millimetres for each metre of distance.
        var expected = (Lens.Right + Lens.Up) * 100 * 0.002f * MathF.Sqrt(22) * axis;
        // The camera stands √22, about 4.69 metres, away, so 100 pixels are worth 0.94 metres.
        // Multiplying by the axis keeps that one component of the movement.
        Near.Equal(Centre + expected, box.Destination.Position, 0.001f);
    }

    [Theory]
    [InlineData(Usage.RotateX, 1)]
    [InlineData(Usage.RotateX, -1)]
    [InlineData(Usage.RotateY, 1)]
    [InlineData(Usage.RotateY, -1)]
    [InlineData(Usage.RotateZ, 1)]
    [InlineData(Usage.RotateZ, -1)]
    public void ACircleTurnsTheObjectWithTheCursorFromEitherSide(Usage circle, int side)
    {
        var box = Select();
        var axis = Gizmo.Handles[circle].Up;
        // A point on the circle, 0.6 from the centre. For a vertical axis it is (0.42, 0, 0.42).
        var grip = Vector3.ProjectOnPlane(Vector3.One, axis).Normalized * 0.6f;
        var turn = Quaternion.AngleAxis(50, axis);
        // Seen from the negative side the same turn runs the other way round on the screen, yet
        // the object must still follow the cursor.
        LookFrom(Centre + axis * side * 4, Centre);
        User.PointAt(Centre + grip, View.Camera);
        User.Press(MouseButton.Left);
        User.PointAt(Centre + turn * grip, View.Camera);
        User.Release(MouseButton.Left);
        Near.Equal(turn, box.Destination.Rotation, 1);
        Assert.Equal(Centre, box.Destination.Position);
    }

    [Fact]
    public void HoldingTheObjectDragsItOnTheLevelAndPastTheEdgeOfTheScreen()
    {
        var box = Box(Centre);
        LookFrom(Centre + new Vector3(0, 3, -4), Centre);
        User.Press(MouseButton.Left);
        // A press becomes a drag only after being held between 0.4 and 0.6 seconds, so a short
        // click does not move the object.
        User.Advance(0.4);
        Assert.False(Gizmo.Dragging);
        User.Advance(0.2);
        Assert.True(Gizmo.Dragging);

        for (var i = 0; i < 100; i++)
        {
            User.MoveMouseBy(10, 0);
        }

        User.MoveMouseBy(0, 100);
        User.Release(MouseButton.Left);
        // At 5 metres a pixel is worth 10 millimetres: 1000 to the right give 10 metres. The 100
        // upwards give one metre along the camera's up, (0, 0.8, 0.6), of which only the level
        // part, 0.6, is kept.
        Near.Equal(Centre + new Vector3(10, 0, 0.6f), box.Destination.Position, 0.03f);
        // The cursor left on the right and came back in on the left, one screen width less,
        // without the object losing any of the way.
        Assert.Equal(Screen.Width / 2 + 1000 - Screen.Width, Mouse.Position.X, 2f);
    }

    [Fact]
    public void TheKeysTurnTheSelectionAndOneCheckpointFollows()
    {
        var box = Select();
        var history = box.SceneObject.Add<Recorder>();
        User.Press(Key.Left);
        User.Step(49);
        User.Release(Key.Left);
        Near.Equal(Quaternion.Euler(0, 90, 0), box.Destination.Rotation, 0.1f);
        // The checkpoint waits for a pause after the last turn: none after 0.7 seconds, exactly
        // one by 2.7.
        User.Advance(0.7);
        Assert.Equal("", history.Calls);
        User.Advance(2);
        Assert.Equal("Add ", history.Calls);
    }

    // Escape or a click on empty floor mid-turn hides the gizmo before the key's release would record the turn.
    [Fact]
    public void ATurnThatLosesTheSelectionStillGetsItsCheckpoint()
    {
        var box = Select();
        var history = box.SceneObject.Add<Recorder>();
        User.Press(Key.Left);
        User.Step(20);
        IClickable.Selection = null;
        User.Step();
        User.Release(Key.Left);
        User.Advance(3);
        Assert.Equal("Add ", history.Calls);
    }

    [Fact]
    public void UndoRecordsAPendingEditFirstAndRestsDuringADrag()
    {
        var history = Select().SceneObject.Add<Recorder>();
        User.PointAt(Centre + Vector3.Right * 0.4f);
        User.Press(MouseButton.Left);
        // Ignored, as the button is still down. The second undo finds the finished drag
        // unrecorded, so "Add " comes before "Undo "; with Shift held the same keys redo. The wait
        // at the end shows that the edit is not recorded again.
        Tap(Key.Control, Key.Z);
        User.Release(MouseButton.Left);
        Tap(Key.Control, Key.Z);
        User.Press(Key.Shift);
        Tap(Key.Control, Key.Z);
        User.Advance(2);
        Assert.Equal("Add Undo Redo ", history.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LosingTheSelectionEndsTheDragAndLeavesTheNextObjectAlone(bool isDestroyed)
    {
        var (first, second) = (Select(), Box(Centre + Vector3.Left * 2));
        var (firstHistory, secondHistory) = (first.SceneObject.Add<Recorder>(), second.SceneObject.Add<Recorder>());
        User.PointAt(Centre + Vector3.Right * 0.4f);
        User.Press(MouseButton.Left);
        if (isDestroyed)
        {
            first.SceneObject.DestroyImmediately();
        }

        // Selected while the button is still down, so the movement that follows would carry the
        // second box along if the drag lived on.
        IClickable.Selection = second;
        User.MoveMouseBy(50, 0);
        User.Advance(2);
        Assert.Equal(CursorLock.None, Mouse.CursorLock);
        Assert.Equal(second.Transform.Position, second.Destination.Position);
        // The first box gets its checkpoint if it still exists; the second was never edited and
        // gets none.
        Assert.Equal((isDestroyed ? "" : "Add ", ""), (firstHistory.Calls, secondHistory.Calls));
    }

    /// <summary>
    /// An assignment has the type of its left side, here IClickable, hence the cast back to the
    /// box's own type.
    /// </summary>
    private static PlainClickable Select() => (PlainClickable)(IClickable.Selection = Box(Centre));

    private sealed class Recorder : Component, IReplayable
    {
        public event Action? BeforeUndo;

        public string Calls { get; private set; } = "";

        public Component OwnerComponent => this;

        public void Add() => Calls += "Add ";

        public void Redo() => Calls += "Redo ";

        public void Undo()
        {
            // Raised before the undo is logged, so a listener that answers by calling Add is
            // written ahead of it.
            BeforeUndo?.Invoke();
            Calls += "Undo ";
        }
    }
}
