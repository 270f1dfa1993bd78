using Engine;
using Engine.Graphics;
using Engine.Windowing;
using Runtime.Data;
using Runtime.Interfaces;
using Utils;

namespace Runtime.Player;

/// <summary>
/// The flat-screen view, flown with keys and turned, panned and orbited with the mouse. Its own transform carries the
/// pose, which it hands to its camera at the end of every frame.
/// </summary>
public sealed class CameraView : Component
{
    private const float SpeedEasing = 4;
    private const float VelocityEasing = 8;
    private const float SteepestPitch = 90;

    private float _horizontal;
    private float _vertical;
    private float _speed;
    private Vector3 _dampedVelocity;

    // Frozen during a drag: where it began, and where the cursor comes back.
    private Vector2 _mousePosition;
    private bool _customCursor;

    /// <summary>Null while the user is in the headset.</summary>
    public static CameraView? Instance { get; private set; }

    public required FlatControls Controls { get; init; }

    public required CameraSelector Selector { get; init; }

    /// <summary>Without one the view does nothing.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Metres per second.</summary>
    public float MoveSpeed { get; init; } = 5;

    public float RunSpeed { get; init; } = 20;

    /// <summary>Metres per pixel, before the user's sensitivity.</summary>
    public float PanSpeed { get; init => field = MathF.Max(value, 0); } = 0.1f;

    public InputMap PlayerInput { get; private set; } = null!;

    /// <summary>Drives that camera from now on, starting at rest from where it is.</summary>
    public void SwitchCamera(Camera camera)
    {
        Camera = camera;
        var (up, right) = (camera.Transform.Up, camera.Transform.Right);
        _vertical = Vector3.SignedAngle(Vector3.ProjectOnPlane(Vector3.Up, right).Normalized, up, right);
        _horizontal = camera.Transform.Rotation.EulerAngles.Y;
        _dampedVelocity = default;
        Transform.Pose = camera.Transform.Pose;
    }

    /// <summary>Shifts view and camera at once, to keep up with an object that has jumped.</summary>
    public void MoveBy(Vector3 offset)
    {
        Transform.Position += offset;
        Camera?.Transform.Position += offset;
    }

    protected override void OnAwake()
    {
        Instance = this;
        PlayerInput = SceneObject.Get<InputMap>();
        PlayerInput.LoadOverrides(GameSettings.Controls);
    }

    protected override void OnEnable()
    {
        _mousePosition = CursorManager.Position;
        App.LastUpdate += UpdateView;
    }

    protected override void OnDisable()
    {
        App.LastUpdate -= UpdateView;
        ReleaseCursor();
    }

    protected override void OnDestroy()
    {
        Instance = Instance == this ? null : Instance;
        GameSettings.Controls = PlayerInput.SaveOverrides();
    }

    private void UpdateView()
    {
        if (Camera is { IsDestroyed: false } camera)
        {
            Drag(camera.PixelRect.Contains(_mousePosition));
            Fly();
            camera.Transform.Pose = Transform.Pose;
        }
    }

    private void Drag(bool beganInViewport)
    {
        if (IsHeld(Controls.View))
        {
            Look();
        }
        else if (IsHeld(Controls.AlwaysPan))
        {
            Pan();
        }
        else if (IsHeld(Controls.Orbit) && IClickable.Selection is { } selection)
        {
            Orbit(selection.OwnerComponent.Transform.Position);
        }
        else if (IsHeld(Controls.Pan))
        {
            Pan();
        }
        else
        {
            ReleaseCursor();
            _mousePosition = CursorManager.Position;
        }

        bool IsHeld(InputAction action) => beganInViewport && action.Value > 0;
    }

    private void Look()
    {
        var turn = TakeMouseMovement();
        _horizontal = (_horizontal + turn.X) % 360;
        _vertical = Math.Clamp(_vertical - turn.Y, -SteepestPitch, SteepestPitch);
        Transform.Rotation = Quaternion.Euler(_vertical, _horizontal, 0);
    }

    private void Pan() =>
        Transform.Position -= Transform.TransformDirection(new Vector3(TakeMouseMovement() * PanSpeed, 0));

    // The pivot lies straight ahead, so a selection that is off centre does not make the picture jump.
    private void Orbit(Vector3 selection)
    {
        var distance = Vector3.Distance(Transform.Position, selection);
        var pivot = Transform.Position + Transform.Forward * distance;
        Look();
        Transform.Position = pivot - Transform.Forward * distance;
    }

    private void Fly()
    {
        var (move, rise) = (Controls.HorizontalMove.Vector, Controls.VerticalMove.Value);
        _speed = float.Lerp(_speed, Controls.Accelerate.IsPressed ? RunSpeed : MoveSpeed, Easing.Share(SpeedEasing));
        _dampedVelocity =
            Vector3.Lerp(_dampedVelocity, new Vector3(move.X, rise, move.Y) * _speed, Easing.Share(VelocityEasing));
        Transform.Position += Transform.TransformDirection(_dampedVelocity * Clock.DeltaTime);
    }

    private Vector2 TakeMouseMovement()
    {
        if (!_customCursor)
        {
            _customCursor = true;
            CursorManager.SetVisibility(this, CursorManager.State.Locked);
        }

        return Controls.Look.Vector * GameSettings.Sensitivity;
    }

    private void ReleaseCursor()
    {
        if (_customCursor && CursorManager.SetVisibility(this, CursorManager.State.None))
        {
            CursorManager.Warp(_mousePosition);
        }

        _customCursor = false;
    }
}
