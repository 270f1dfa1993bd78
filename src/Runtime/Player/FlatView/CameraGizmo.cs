using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Engine.Xr;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.Utils;
using Utils;

namespace Runtime.Player;

/// <summary>
/// The arrows and circles by which the flat-screen view moves and turns the selection, and the keys that turn it and
/// step through its history. It only writes the selection's destination; the object follows by itself.
/// </summary>
public sealed class CameraGizmo : Component
{
    private const float SmallestSize = 0.25f;
    private const float TurningSpeed = 90;
    private const float FastTurningSpeed = 270;
    private const float TurningEasing = 4;

    // Time for the object to arrive where it was sent, so that the checkpoint holds the pose in which it rests.
    private const float CheckpointSeconds = 0.8f;

    // Long enough to read why a pressed arrow does not move.
    private const float HintSeconds = 4;

    private static readonly Usage[] Arrows = [Usage.TranslateX, Usage.TranslateY, Usage.TranslateZ];

    // An arrow that would only pull a piece off the surface that it keeps to.
    private static readonly Color HeldArrowColor = Color.FromRgb(0x8E9299);

    private IClickable? _target;
    private GizmoDrag? _drag;
    private GizmoCursor _cursor = null!;
    private DelayedActionRunner? _replayCheckpointRunner;
    private float _rotationSpeed;
    private TimeSince _hintShown;

    public enum Usage
    {
        TranslateX,
        TranslateY,
        TranslateZ,
        TranslateXZ,
        RotateX,
        RotateY,
        RotateZ,
    }

    /// <summary>Each has a collider, and is made for an object that reaches one metre from its centre.</summary>
    public required IReadOnlyDictionary<Usage, Transform> Handles { get; init; }

    /// <summary>A screen document with a <see cref="GizmoCursor"/>.</summary>
    public required Template CursorTemplate { get; init; }

    public required FlatControls Controls { get; init; }

    public bool Dragging => _drag is not null;

    /// <summary>What the words beside the cursor say about a pressed handle that does not move, or null.</summary>
    public string? Hint => _cursor.Hint;

    private SceneObject? TargetObject =>
        _target?.OwnerComponent is { IsDestroyed: false, SceneObject: { IsBeingDestroyed: false } alive }
            ? alive
            : null;

    /// <summary>The shown handle that the ray meets. As in the picture, arrows lie over circles.</summary>
    public Transform? FindHandle(Ray ray) =>
        NearestHandle(ray, Usage.TranslateX, Usage.TranslateY, Usage.TranslateZ)
        ?? NearestHandle(ray, Usage.RotateX, Usage.RotateY, Usage.RotateZ);

    /// <summary>Starts to drag a handle or, without one, the selection over the level plane.</summary>
    public void BeginUse(Transform? handle)
    {
        if (Dragging || _target is null || CameraView.Instance?.Camera is not { } camera)
        {
            return;
        }

        var usage = Handles.Keys.FirstOrDefault(key => Handles[key] == handle, Usage.TranslateXZ);
        if (IsHeldToSurface(usage))
        {
            _cursor.ShowHint(CursorManager.Position, Localization.Get("MainMenu", "keptOnSurface"));
            _hintShown = 0;
            return;
        }

        _cursor.HideHint();
        _replayCheckpointRunner?.RunActionIfNotDoneYet();
        _drag = new GizmoDrag(usage, camera, Transform, _target);
        PlaceableMovedBy(_drag)?.OnFirstSelectEntered();
        CursorManager.SetVisibility(this, CursorManager.State.Confined);
        CaptureCursor(true);
        _cursor.Show(isFree: usage == Usage.TranslateXZ);
        App.FixedUpdate += _drag.Step;
    }

    public void EndUse()
    {
        if (_drag is not { } drag)
        {
            return;
        }

        _drag = null;
        App.FixedUpdate -= drag.Step;
        _cursor.Hide();
        CaptureCursor(false);
        if (CursorManager.SetVisibility(this, CursorManager.State.None))
        {
            CursorManager.Warp(drag.CursorPosition);
        }

        // A placeable snaps as it is let go, and records its own checkpoint.
        if (PlaceableMovedBy(drag) is { } placeable)
        {
            placeable.OnLastSelectExited();
        }
        else
        {
            ScheduleCheckpoint();
        }
    }

    protected override void OnAwake()
    {
        _cursor = CursorTemplate.Instantiate().Get<GizmoCursor>();
        IClickable.SelectionChanged += OnSelectionChanged;
        OnSelectionChanged(null, IClickable.Selection);
    }

    protected override void OnLateUpdate()
    {
        // Between drags, undoing, snapping and other users move the object too.
        if (_drag is { } drag)
        {
            _cursor.Place(drag.CursorPosition, drag.CursorDegrees);
        }
        else if (_target is not null)
        {
            Transform.Position = _target.Destination.Position;
        }
    }

    protected override void OnDestroy()
    {
        IClickable.SelectionChanged -= OnSelectionChanged;
        Hide();
        _cursor.SceneObject.DestroyImmediately();
    }

    // The wrapping cursor crosses menus and tiles on its way; none of them may take it for a hover or a press.
    private static void CaptureCursor(bool captured)
    {
        if (XrSystem.Device is DesktopSimulator simulator)
        {
            simulator.IsCursorCaptured = captured;
        }
    }

    private static float LargestExtentOf(SceneObject obj) => obj.FindAllInChildren<Renderer>()
        .Where(renderer => !SceneObjectUtils.IsShadowPlane(renderer.SceneObject))
        .Aggregate(SmallestSize, (largest, renderer) => MathF.Max(largest, renderer.Bounds.Extents.MaxComponent));

    private Transform? NearestHandle(Ray ray, params ReadOnlySpan<Usage> usages)
    {
        (Transform? Handle, float Distance) nearest = (null, float.PositiveInfinity);
        foreach (var usage in usages)
        {
            if (Handles[usage].SceneObject is { IsActiveInHierarchy: true } handle
                && handle.Get<Collider>().Raycast(ray, out var hit, nearest.Distance))
            {
                nearest = (handle.Transform, hit.Distance);
            }
        }

        return nearest.Handle;
    }

    // Keeping to its surface, a chair would not follow its up arrow, and the arrow would leave it behind.
    private bool IsHeldToSurface(Usage usage) => Arrows.Contains(usage)
        && TargetObject?.Find<Placeable>() is { } placeable
        && placeable.IsHeldAlong(Handles[usage].Up);

    private Placeable? PlaceableMovedBy(GizmoDrag drag) =>
        drag.Usage == Usage.TranslateXZ ? TargetObject?.Find<Placeable>() : null;

    private void OnSelectionChanged(IClickable? previous, IClickable? selection)
    {
        Hide();
        if (selection is { OwnerComponent.IsDestroyed: false })
        {
            Show(selection);
        }
    }

    private void Show(IClickable target)
    {
        (_target, _rotationSpeed) = (target, TurningSpeed);
        Transform.Position = target.Destination.Position;
        Transform.LocalScale =
            new Vector3(target.AdaptScale ? LargestExtentOf(target.OwnerComponent.SceneObject) : SmallestSize);
        ShowCircles(target);
        ShowArrows();
        SceneObject.IsActive = true;
        App.Update += ReadInput;
    }

    private void ShowCircles(IClickable target)
    {
        var mayTilt = target is { AllowRotation: true, AdaptScale: true }
            && TargetObject?.Find<GrabRepresentation>() is not { LimitRotation.Value: true };
        Handles[Usage.RotateY].SceneObject.IsActive = target.AllowRotation;
        Handles[Usage.RotateX].SceneObject.IsActive = Handles[Usage.RotateZ].SceneObject.IsActive = mayTilt;
    }

    // An arrow that cannot move the piece is grey, and says why when it is pressed.
    private void ShowArrows()
    {
        foreach (var usage in Arrows)
        {
            var overrides = Handles[usage].SceneObject.Get<Renderer>().Overrides;
            if (IsHeldToSurface(usage))
            {
                overrides.SetColor(MaterialId.BaseColor, HeldArrowColor);
            }
            else
            {
                overrides.Clear();
            }
        }

        if (_hintShown > HintSeconds || Dragging)
        {
            _cursor.HideHint();
        }
    }

    private void Hide()
    {
        // A turn that loses its piece before its key is released still leaves an undo point, as the release would.
        if (Controls.Rotate.IsPressed && CursorManager.LockState == CursorManager.State.None)
        {
            ScheduleCheckpoint();
        }

        EndUse();
        _cursor.HideHint();
        _target = null;
        SceneObject.IsActive = false;
        App.Update -= ReadInput;
    }

    private void ReadInput()
    {
        if (_target is not { } target || TargetObject is not { } obj)
        {
            Hide();
            return;
        }

        _drag?.MoveCursor(CursorManager.Delta);
        ShowCircles(target);
        ShowArrows();
        if (target.AllowRotation)
        {
            TurnByKeys(target);
        }

        if (CursorManager.LockState != CursorManager.State.None)
        {
            return;
        }

        if (Controls.Redo.WasPressedThisFrame)
        {
            obj.Find<IReplayable>()?.Redo();
        }
        else if (Controls.Undo.WasPressedThisFrame)
        {
            obj.Find<IReplayable>()?.Undo();
        }
    }

    private void TurnByKeys(IClickable target)
    {
        var wanted = Controls.Accelerate.IsPressed ? FastTurningSpeed : TurningSpeed;
        _rotationSpeed = float.Lerp(_rotationSpeed, wanted, Easing.Share(TurningEasing));
        if (Controls.Rotate.Value != 0)
        {
            var turn = Quaternion.AngleAxis(Controls.Rotate.Value * Clock.DeltaTime * _rotationSpeed, Vector3.Up);
            target.Destination.Rotation = (turn * target.Destination.Rotation).Normalized;
        }

        if (Controls.Rotate.WasReleasedThisFrame && CursorManager.LockState == CursorManager.State.None)
        {
            ScheduleCheckpoint();
        }
    }

    private void ScheduleCheckpoint()
    {
        if (TargetObject?.Find<IReplayable>() is not { } replayable)
        {
            return;
        }

        DelayedActionRunner? runner = null;
        _replayCheckpointRunner = runner = new DelayedActionRunner(Record, CheckpointSeconds);
        replayable.BeforeUndo += RecordNow;

        void RecordNow() => runner?.RunActionIfNotDoneYet();

        void Record()
        {
            replayable.BeforeUndo -= RecordNow;
            if (!replayable.OwnerComponent.IsDestroyed)
            {
                replayable.Add();
            }
        }
    }
}
