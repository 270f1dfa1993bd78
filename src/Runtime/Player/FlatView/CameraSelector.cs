using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Runtime.Interfaces;
using Utils;

namespace Runtime.Player;

/// <summary>The flat-screen view's mouse: selects what it clicks, and starts and ends the gizmo's drags.</summary>
public sealed class CameraSelector : Component
{
    private const float HoldSeconds = 0.5f;

    private bool _wasReleased;

    // A press on an object, until it turns into a drag.
    private (Vector2 Position, TimeSince Age)? _press;

    public required InputAction SelectInput { get; init; }

    public required Template GizmoTemplate { get; init; }

    public LayerMask RaycastLayerMask { get; init; } = LayerMask.All;

    public CameraGizmo Gizmo { get; private set; } = null!;

    private static DesktopSimulator? Simulator => XrSystem.Device as DesktopSimulator;

    // Menus are drawn over the gizmo's handles, and the handles over everything else.
    private static bool IsCursorOverMenu => ScreenDocuments.HasMouse || Simulator is { IsCursorOverMenu: true };

    protected override void OnAwake() => Gizmo = GizmoTemplate.Instantiate().Get<CameraGizmo>();

    protected override void OnEnable()
    {
        App.Update += UpdateSelector;
        Simulator?.MeetsViewHandle = IsHandle;
    }

    protected override void OnDisable()
    {
        App.Update -= UpdateSelector;
        if (Simulator is { } simulator && simulator.MeetsViewHandle == IsHandle)
        {
            simulator.MeetsViewHandle = null;
        }
    }

    protected override void OnDestroy() => Gizmo.SceneObject.DestroyImmediately();

    private void UpdateSelector()
    {
        if (CameraView.Instance?.Camera is not { IsDestroyed: false } camera)
        {
            return;
        }

        var cursor = CursorManager.Position;
        if (SelectInput.Value <= 0)
        {
            Gizmo.EndUse();
            _press = null;
        }
        else if (_wasReleased && camera.PixelRect.Contains(cursor) && !IsCursorOverMenu)
        {
            Pick(camera, cursor);
        }
        else if (_press is { } press && (cursor != press.Position || press.Age > HoldSeconds))
        {
            Gizmo.BeginUse(null);
            _press = null;
        }

        _wasReleased = SelectInput.Value <= 0;
    }

    private bool IsHandle(Ray ray) => Gizmo.FindHandle(ray) is not null;

    private void Pick(Camera camera, Vector2 cursor)
    {
        var ray = camera.ScreenPointToRay(cursor);

        // The handles show through everything, so they are also reached through everything.
        if (Gizmo.FindHandle(ray) is { } handle)
        {
            Gizmo.BeginUse(handle);
            return;
        }

        // A door, and whatever the hand holds in every view, is the hand's to move.
        if (Simulator is { IsCursorOverReachable: true })
        {
            return;
        }

        var filter = new QueryFilter(RaycastLayerMask & camera.CullingMask) { IgnoreTriggers = true };
        var clicked = PhysicsQuery.Raycast(ray, out var hit, filter: filter)
            ? hit.Collider.SceneObject.FindInParents<IClickable>()
            : null;
        IClickable.Selection = clicked;
        _press = clicked is null ? null : (cursor, 0);
    }
}
