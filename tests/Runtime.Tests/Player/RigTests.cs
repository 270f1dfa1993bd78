/*
 * Checks the whole player rig through a scripted headset and hands: grabbing, hovering, selecting,
 * scaling, button highlights and key bindings. The constructor resets shared settings, adds an
 * event manager and instantiates the rig with the scripted device already installed. Tests then
 * aim or press with the device's right hand and step the engine before they look at the result, as
 * input takes effect only in a step. Box and Hold are the shared ways to make a target and to grip
 * it.
 */
using Content;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.Player;
using Utils;

namespace Runtime.Tests.Player;

public sealed class RigTests : IDisposable
{
    private static readonly Vector3 Ahead = new(0.2f, 1.2f, 3);

    private readonly TestEngine _engine = new();
    /// <summary>
    /// Field initializers run in order, so the engine exists before the device is installed, and
    /// both before the constructor body creates the rig.
    /// </summary>
    private readonly ScriptedDevice _device = ScriptedDevice.Install();
    private readonly SceneObject _rig;
    private readonly NearFarInteractor _pointer;

    public RigTests()
    {
        GameSettings.OnBeforeSceneLoaded();
        IClickable.OnBeforeSceneLoaded();
        new SceneObject("Events").Add<EventManager>();
        _rig = RigTemplates.Rig.Instantiate();
        // Single throws unless the rig has exactly one right-handed interactor, so a changed
        // template fails here.
        _pointer = _rig.FindAllInChildren<NearFarInteractor>().Single(hand => hand.Handedness == Handedness.Right);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ASelectableObjectIsHeldWhereTheRayPickedIt()
    {
        var chair = Box(Ahead + new Vector3(0.4f, 0, 0));
        var interactable = chair.Add<ClickableBaseInteractable>();
        chair.Add<PlainClickable>().Destination.Position = Vector3.One;
        _engine.Step();
        // While nothing holds the chair, the attach point is the clickable's destination.
        Near.Equal(Vector3.One, interactable.GetAttachTransform(_pointer).Position);

        Hold(Ahead);
        _device.Right.AimAt(Ahead + new Vector3(0.5f, 0, 0));
        _engine.Step();
        // The ray met the front face of the box at z = 3 - 0.5 = 2.5. Aiming 0.5 further to the
        // right while gripping does not shift that point.
        Near.Equal(Ahead with { Z = 2.5f }, interactable.GetAttachTransform(_pointer).Position);
    }

    [Fact]
    public void ADoorIsTakenAtThePointClosestToTheHand()
    {
        var door = Box(Ahead).Add<XRNetworkGrabInteractable>();
        _device.Right.MoveTo(new Vector3(0.4f, 5, 3));
        _engine.Step();
        // The box spans y from 0.7 to 1.7 and x from -0.3 to 0.7. A hand at y = 5 is held to the
        // top at 1.7, while x and z already lie within the box and stay as they are.
        Near.Equal(new Vector3(0.4f, 1.7f, _pointer.Transform.Position.Z), door.GetAttachTransform(_pointer).Position);
    }

    [Fact]
    public void ArrivingDataKeepsOwnCollidersAddsNewOnesAndLeavesAHandlesAlone()
    {
        var cupboard = Box(Ahead);
        var interactable = cupboard.Add<ClickableBaseInteractable>();
        // Added after the cupboard's interactable, as the knob is after the handle's, so both
        // colliders have to be picked up when data is applied.
        var shelf = cupboard.AddChild("Shelf").Add<BoxCollider>();
        var handle = cupboard.AddChild("Handle", Vector3.Up * 2).Add<BoxCollider>();
        var handleInteractable = handle.SceneObject.Add<XRNetworkGrabInteractable>();
        var knob = handle.SceneObject.Add<SphereCollider>();
        Hold(Ahead);

        interactable.OnAssetDataApplied();
        handleInteractable.OnAssetDataApplied();
        // A second pass, now that the handle has claimed its own colliders, would reveal
        // duplicates or a handle taken over by the cupboard.
        interactable.OnAssetDataApplied();
        Assert.Equal([cupboard.Get<Collider>(), shelf], interactable.Colliders);
        Assert.Equal(
            [interactable, interactable, handleInteractable, handleInteractable],
            new[] { cupboard.Get<Collider>(), shelf, handle, knob }.Select(InteractionManager.FindOwner));
    }

    [Fact]
    public void ActivatingNothingClearsTheSelection()
    {
        var chair = Box(Ahead);
        chair.Add<ClickableBaseInteractable>();
        IClickable.Selection = chair.Add<PlainClickable>();
        _device.Right.AimAt(Ahead);
        _device.Right.Tap(HandButtons.Trigger);
        _engine.Step(2);
        // Pulling the trigger on the selected object keeps the selection, so the null below comes
        // from aiming at nothing and not from the trigger alone.
        Assert.NotNull(IClickable.Selection);

        _device.Right.AimAt(Vector3.Zero);
        _device.Right.Tap(HandButtons.Trigger);
        _engine.Step();
        Assert.Null(IClickable.Selection);
    }

    [Fact]
    public void AFloorLockedMarkerSlidesAtItsParentsHeightAndItsLabelFollows()
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, 1, 0);
        var marker = Box(Ahead with { Y = 1 });
        // The floor is at y = 1, so the marker's height in its parent is zero, and that is the
        // height it must keep.
        marker.Transform.SetParent(floor.Transform);
        marker.Add<XRLocalFloorLockedGrabTransformer>();
        marker.Add<GrabInteractable>();
        var label = floor.AddChild("Label", marker.Transform.LocalPosition + Vector3.Up);
        label.Add(new LockRelativePositionToSibling { Sibling = marker.Transform });

        Hold(Ahead);
        _device.Right.AimAt(new Vector3(3, 3, 3));
        _engine.Step(2);
        // The aim rises to y = 3 and moves right. The marker follows sideways only, and its height
        // is compared exactly.
        Assert.True(marker.Transform.Position is { X: > 1, Y: 1 });
        Near.Equal(marker.Transform.Position + Vector3.Up, label.Transform.Position);
    }

    [Fact]
    public void AMenuIsReachedThroughAWallForAsLongAsItsObjectIsActive()
    {
        // The wall is nearer than the menu, so by distance alone the ray would hover over the
        // wall.
        var wall = Box(Ahead with { Z = 1.5f }).Add<Interactable>();
        var menu = Box(Ahead).Add<Interactable>();
        var page = new SceneObject("Page");
        menu.SceneObject.Layer = Layers.UI;
        menu.SceneObject.Add(new CopyEnabledStateToCollider { Target = page });
        _device.Right.AimAt(Ahead);
        _engine.Step();
        Assert.Same(menu, _pointer.Hovered);

        page.IsActive = false;
        // With the page inactive the menu's collider goes off too. Two steps leave time for that
        // change and then for the new hover.
        _engine.Step(2);
        Assert.Same(wall, _pointer.Hovered);
    }

    [Fact]
    public void ReachLinesAndClipPlanesKeepInProportionToTheRig()
    {
        var line = _pointer.SceneObject.FindInChildren<LineRenderer>()!;
        var ray = _rig.FindInChildren<RayInteractor>()!;
        // Reads the values afresh on each call. The near radius goes in as 1 / r squared, so a
        // ratio of 4 means that the radius itself halves when the rig grows fourfold.
        float[] Measure() =>
        [
            _pointer.FarCaster.CastDistance, line.WidthMultiplier, Camera.Main!.NearClip, Camera.Main.FarClip,
            ray.Velocity, ray.Acceleration, ray.AdditionalGroundHeight,
            1 / MathF.Pow(_pointer.NearCaster.CastRadius, 2),
        ];

        _device.Right.AimAt(Ahead);
        _engine.Step();
        var atLifeSize = Measure();
        _rig.Transform.LocalScale = new Vector3(4);
        _engine.Step(2);
        Assert.All(Measure().Zip(atLifeSize), pair => Assert.Equal(4, pair.First / pair.Second, 1e-3));
        // The line's stored points stay 1 apart at the larger scale, although its width has grown.
        Assert.Equal(1, Vector3.Distance(line.GetPosition(0), line.GetPosition(1)), 1e-3);
    }

    [Fact]
    public void APressedButtonLightsUpOverATouchedOne()
    {
        // Of the highlights on this hand, exactly one may have a touch action, or Single throws.
        var stick = _pointer.SceneObject.Parent!.FindAllInChildren<InputActionHighlight>()
            .Single(button => button.TouchAction is not null);
        var renderer = stick.SceneObject.Get<MeshRenderer>();
        var resting = renderer.Material;
        _device.Right.Stick = Vector2.UnitX;
        _engine.Step();
        Assert.Same(stick.TouchMaterial, renderer.Material);

        _device.Right.Tap(HandButtons.StickClick);
        _engine.Step();
        // The stick is still pushed aside here, so both states apply at once and the pressed one
        // wins.
        Assert.Same(stick.HighlightMaterial, renderer.Material);

        _device.Right.Stick = default;
        _engine.Step();
        Assert.Same(resting, renderer.Material);
    }

    [Fact]
    public void ALabelHiddenByTheViewingAngleComesBack()
    {
        var label = new SceneObject("Label");
        label.Add<HideBasedOnCameraAngle>();
        // The limit lies between 19 and 21 degrees. The hidden case comes first, so that the label
        // is inactive when it is turned back, and the check has to go on running for it to return.
        foreach (var (angle, isShown) in new[] { (21, false), (19, true) })
        {
            label.Transform.Rotation = Quaternion.Euler(angle, 0, 0);
            _engine.Step();
            Assert.Equal(isShown, label.IsActive);
        }
    }

    [Fact]
    public void TheFoveationSettingReachesARunningDisplay()
    {
        _device.Display.IsRunning = false;
        _engine.Step();
        Assert.Equal(0, _device.Display.FoveationLevel);

        (_device.Display.IsRunning, GameSettings.FoveationLevel) = (true, 1);
        _engine.Step(3);
        Assert.Equal(1, _device.Display.FoveationLevel);
        // Three steps but only one log line: the level is set when it changes and not on every
        // step.
        Assert.Single(_engine.Log.ToString().Split('\n'), line => line.Contains("foveatedRenderingLevel set to 1"));
    }

    [Fact]
    public void EachOfTheApplicationsActionsHasAKeyOfItsOwnAndTabIsFree()
    {
        XrSystem.Device = new DesktopSimulator(RigControls.Desktop);
        (Key Key, InputAction Action)[] expected =
        [
            (Key.M, RigControls.ShowNavigationBar()), (Key.L, RigControls.ShowLibrary()),
            (Key.O, RigControls.ShowToolbar()), (Key.Escape, RigControls.ShowKeyboard()),
            (Key.C, RigControls.TakePhoto()), (Key.V, RigControls.ToggleVirtualWorld()),
            (Key.T, RigControls.Teleport(Handedness.Right)), (Key.Space, RigControls.GrabWorld(Handedness.Left)),
            (Key.B, RigControls.UserPresence()),
        ];
        Array.ForEach(expected, entry => entry.Action.Enable());
        // The handlers are attached after this step, so anything an action raises on being enabled
        // is not recorded.
        _engine.Step();
        var performed = new List<Key>();
        Array.ForEach(expected, entry => entry.Action.Performed += () => performed.Add(entry.Key));

        Array.ForEach(expected, entry => _engine.Tap(entry.Key));
        // The lists match in order and length, so each key performs its own action once and none
        // of the others listed.
        Assert.Equal(expected.Select(entry => entry.Key), performed);
        var controls = RigControls.Desktop.SelectMany(row => row.Inputs).SelectMany(input => input.Controls);
        Assert.Distinct(controls.Append(Key.Tab));
    }

    private static SceneObject Box(Vector3 position)
    {
        var box = new SceneObject("Box");
        box.Transform.Position = position;
        box.Add<BoxCollider>();
        return box;
    }

    /// <summary>
    /// Leaves the grip pressed, so the object stays held while the test goes on.
    /// </summary>
    private void Hold(Vector3 point)
    {
        _device.Right.AimAt(point);
        _device.Right.Press(HandButtons.Grip);
        _engine.Step();
    }
}
