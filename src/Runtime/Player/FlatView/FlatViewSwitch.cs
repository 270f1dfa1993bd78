using Engine;
using Engine.Graphics;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Runtime.Alignment;
using Utils;

namespace Runtime.Player;

/// <summary>
/// Switches the window between the simulated headset and the flat-screen view. The head, which stays the main camera,
/// flies along with that view: menus follow it, others see where the user is, and switching back keeps the viewpoint.
/// </summary>
public sealed class FlatViewSwitch : Component
{
    private readonly InputAction _switchInput = new("SwitchView", Key.Tab);

    private SceneObject? _rig;

    public static FlatViewSwitch? Instance { get; private set; }

    /// <summary>Holds a <see cref="CameraView"/> with a camera.</summary>
    public required Template RigTemplate { get; init; }

    /// <summary>The camera of the headset.</summary>
    public required Camera HeadCamera { get; init; }

    public bool IsFlat
    {
        get => _rig is not null;
        set
        {
            if (value && !IsFlat)
            {
                CreateRig();
            }
            else if (!value && IsFlat)
            {
                DestroyRig();
            }
        }
    }

    private static DesktopSimulator? Simulator => XrSystem.Device as DesktopSimulator;

    // An open dropdown on the screen takes Tab to close, and the view stays.
    protected override void OnAwake() => _switchInput.Performed += () => IsFlat ^= !ScreenDocuments.HasTakenAKey;

    protected override void OnEnable()
    {
        Instance = this;
        _switchInput.Enable();
    }

    protected override void OnDisable()
    {
        Instance = null;
        _switchInput.Disable();
        IsFlat = false;
    }

    private static void HandCursorTo(Camera? camera)
    {
        Simulator?.IsSuspended = camera is not null;
        Simulator?.CursorCamera = camera;
    }

    private void CreateRig()
    {
        _rig = RigTemplate.Instantiate();
        var view = _rig.FindInChildren<CameraView>()!;
        var camera = view.Camera!;
        (camera.Transform.Pose, camera.FieldOfView) = (HeadCamera.Transform.Pose, HeadCamera.FieldOfView);
        view.SwitchCamera(camera);
        HandCursorTo(camera);

        // The world is hidden so that a user sees their real room, and this view has none.
        Presence.Instance?.ShowVirtualWorld();

        // Subscribed after the view, so it sees this frame's pose.
        App.LastUpdate += CarryHead;
    }

    private void DestroyRig()
    {
        App.LastUpdate -= CarryHead;
        _rig!.DestroyImmediately();
        _rig = null;
        HandCursorTo(null);
    }

    private void CarryHead()
    {
        if (CameraView.Instance?.Camera is { } camera)
        {
            HeadCamera.Transform.Pose = camera.Transform.Pose;
            Simulator?.Head = HeadCamera.Transform.LocalPose;

            // Hiding the virtual world hides it here too.
            camera.CullingMask = HeadCamera.CullingMask & ~LayerMask.Of(Layers.Rig);
        }
    }
}
