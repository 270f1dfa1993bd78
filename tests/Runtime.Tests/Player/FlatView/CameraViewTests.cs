/*
 * Drives the flat view's camera with simulated keys and mouse and checks flying, looking, panning,
 * orbiting, selecting by click, and the switch by Tab to the main camera's head and back. The view
 * starts at Eye looking along Z, and Lens is the transform that the tests read. Expected values
 * follow from fixed rates: a pixel turns by a tenth of a degree and pans by a hundredth of a
 * metre.
 */
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Engine.Windowing;
using Harness;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.Player;

namespace Runtime.Tests.Player.FlatView;

public sealed class CameraViewTests : FlatViewRig
{
    private static readonly Vector3 Ahead = Eye + new Vector3(0, 0, 4);

    [Theory]
    [InlineData(144)]
    [InlineData(15)]
    [InlineData(3)]
    public void ItFliesWhereItLooksAndGlidesToAStopAtAnyFrameRate(int rate)
    {
        LookFrom(Eye, Eye + new Vector3(1, -1, 1));
        User.Press(Key.W);
        Near.Equal(Lens.Forward * View.MoveSpeed, SettledVelocity(), 0.01f);

        User.Press(Key.Shift);
        Near.Equal(Lens.Forward * View.RunSpeed, SettledVelocity(), 0.01f);

        User.Release(Key.W);
        var released = Lens.Position;
        // One frame after the release the camera still moves, which sets a glide apart from a dead
        // stop.
        User.Step();
        Assert.NotEqual(released, Lens.Position);
        Near.Equal(Vector3.Zero, SettledVelocity(), 0.01f);

        Vector3 SettledVelocity()
        {
            // Three seconds let the speed settle whatever the frame rate, 432 frames at 144 and 9
            // at 3. The one frame after them is then measured.
            User.Step(3 * rate, 1.0 / rate);
            var from = Lens.Position;
            User.Step(1, 1.0 / rate);
            return (Lens.Position - from) / Clock.DeltaTime;
        }
    }

    [Fact]
    public void LookingStopsAtThePolesAndGivesTheCursorBack()
    {
        var start = Mouse.Position;
        User.Press(MouseButton.Right);
        // 3900 pixels are 390 degrees, a full turn and 30 more; 200 downwards raise the pitch to
        // 20.
        User.MoveMouseBy(3900, -200);
        Near.Equal(Quaternion.Euler(20, 30, 0), Lens.Rotation);
        Assert.Equal(CursorLock.Locked, Mouse.CursorLock);

        // Would be 500 degrees upwards, but the pitch stops at -90 and the yaw stays as it was.
        User.MoveMouseBy(0, 5000);
        User.Release(MouseButton.Right);
        Near.Equal(Quaternion.Euler(-90, 30, 0), Lens.Rotation);
        Assert.Equal((start, CursorLock.None, true), (Mouse.Position, Mouse.CursorLock, Mouse.IsCursorVisible));
    }

    [Fact]
    public void TheMiddleButtonPansOrOrbitsTheSelection()
    {
        Drag(MouseButton.Middle, 100, 50);
        Near.Equal(Eye + new Vector3(-1, -0.5f, 0), Lens.Position);

        LookFrom(Eye, Ahead);
        IClickable.Selection = Box(Ahead);
        // With a selection the drag orbits it: 900 pixels are 90 degrees, and the distance of 4
        // metres is kept.
        Drag(MouseButton.Middle, 900, 0);
        Near.Equal(Ahead + new Vector3(-4, 0, 0), Lens.Position);
        Near.Equal(Vector3.Right, Lens.Forward);

        // Shift pans although something is selected, so 100 pixels upwards lower the camera by one
        // metre.
        User.Press(Key.Shift);
        Drag(MouseButton.Middle, 0, 100);
        Near.Equal(Ahead + new Vector3(-4, -1, 0), Lens.Position);
    }

    [Fact]
    public void ADragOrClickOutsideTheViewportDoesNothing()
    {
        var box = IClickable.Selection = Box(Ahead);
        // Cuts the view to the left half of the screen, which leaves the cursor outside it for
        // both the click and the drag.
        View.Camera!.Viewport = new Rect(0, 0, 0.5f, 1);
        User.Click();
        Drag(MouseButton.Right, 100, 0);
        Assert.Equal((box, Quaternion.Identity), (IClickable.Selection, Lens.Rotation));
    }

    /// <summary>
    /// Looking straight down is the hard case: at a pitch of 90, yaw and roll turn about the same
    /// axis, so the yaw of 40 is easily lost when angles are read back from a rotation.
    /// </summary>
    [Theory]
    [InlineData(90, 40)]
    [InlineData(-35, 250)]
    public void LookingCarriesOnFromAnAdoptedCamera(float pitch, float yaw)
    {
        var other = new SceneObject("Other").Add<Camera>();
        other.Transform.Pose = new Pose(Ahead, Quaternion.Euler(pitch, yaw, 0));
        // Sets the old camera gliding. The adopted one must not inherit that motion, which its
        // unchanged position shows.
        User.Tap(Key.W);
        View.SwitchCamera(other);
        Drag(MouseButton.Right, 100, 100);
        Near.Equal(Ahead, other.Transform.Position);
        Near.Equal(Quaternion.Euler(pitch - 10, yaw + 10, 0), other.Transform.Rotation, 0.05f);
    }

    [Fact]
    public void AClickSelectsByAnyPartAndClearsOnAnythingElseButTheInterface()
    {
        var box = Box(Ahead);
        var handle = box.SceneObject.AddChild("Handle", Vector3.Left * 2).Add<SphereCollider>();
        var wall = Props.Place(new BoxCollider(), Ahead + Vector3.Right * 2);
        // Starts disabled, so the first four clicks reach the scene. Its only element grows to
        // fill the screen once it is enabled.
        var panel = new SceneObject("Panel").Add(new Document { IsOnScreen = true, Enabled = false });
        panel.Root.Add(new Element { Style = { FlexGrow = 1 } });
        IClickable? ClickAt(Vector3 point)
        {
            User.PointAt(point);
            User.Click();
            return IClickable.Selection;
        }

        // Clicks that select and clicks that clear take turns, so each result differs from the one
        // before and cannot be a leftover.
        Assert.Same(box, ClickAt(handle.Transform.Position));
        Assert.Null(ClickAt(wall.Transform.Position));
        Assert.Same(box, ClickAt(Ahead));
        Assert.Null(ClickAt(Ahead + Vector3.Up * 2));

        panel.Enabled = true;
        User.Step();
        // Nothing is selected by now, so a click that went through the panel would show up as the
        // box.
        Assert.Null(ClickAt(Ahead));
    }

    [Fact]
    public void TabKeepsTheViewpointBothWaysEvenInTheMiddleOfADragAndLeavesNothingBehind()
    {
        var head = Camera.Main!.Transform;
        // The head's root is moved, turned and doubled in size, so the viewpoint only survives if
        // it is converted through its parents.
        var room = head.Root;
        (room.Pose, room.LocalScale) = (new Pose(new Vector3(3, 5, 1), Quaternion.Euler(0, 70, 0)), new Vector3(2));
        LookFrom(new Vector3(-2, 1, 4), Vector3.Zero);
        var viewpoint = Lens.Pose;
        // Counted before the box is made. The one root more at the end is that box, so the two
        // switches left no object behind.
        var roots = Scene.Main.Roots.Count;
        IClickable.Selection = Box(Ahead);

        // Still held when Tab leaves the view, which must then free the cursor itself.
        User.Press(MouseButton.Middle);
        User.Tap(Key.Tab);
        Assert.Null(CameraView.Instance);
        Assert.Equal((CursorManager.State.None, true), (CursorManager.LockState, Mouse.IsCursorVisible));
        User.Release(MouseButton.Middle);
        AssertAtViewpoint(head);

        User.Tap(Key.Tab);
        AssertAtViewpoint(Lens);
        Assert.True(Gizmo.SceneObject.IsActive);
        Assert.Equal(roots + 1, Scene.Main.Roots.Count);

        void AssertAtViewpoint(Transform eye)
        {
            Near.Equal(viewpoint.Position, eye.Position);
            Near.Equal(viewpoint.Rotation, eye.Rotation);
        }
    }

    [Fact]
    public void ChangedBindingsOutliveTheView()
    {
        View.Controls.VerticalMove.Override(0, InputBinding.Axis(Key.PageDown, Key.PageUp));
        // Leaving the view is enough to have the new binding in the settings. The view entered
        // next must take it from there.
        User.Tap(Key.Tab);
        Assert.Contains("PageUp", GameSettings.Controls);

        User.Tap(Key.Tab);
        // The axis's second key is its positive one, so PageUp has to lift the camera.
        User.Press(Key.PageUp);
        User.Advance(1);
        Assert.True(Lens.Position.Y > Eye.Y + 1);
    }
}
