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

    // The piece of furniture whose door the hand took a press on, until it is let go.
    private IClickable? _doorPress;

    public required InputAction SelectInput { get; init; }

    /// <summary>
    /// Lets go of the selection, unless a document takes the key first: a field that is being typed into has the keys,
    /// which then trigger no action, and a document on the screen that stops the key, as an open dropdown does to
    /// close, keeps it for itself.
    /// </summary>
    public required InputAction DeselectInput { get; init; }

    public required Template GizmoTemplate { get; init; }

    public LayerMask RaycastLayerMask { get; init; } = LayerMask.All;

    public CameraGizmo Gizmo { get; private set; } = null!;

    private static DesktopSimulator? Simulator => XrSystem.Device as DesktopSimulator;

    // The screen's documents are drawn over everything; beneath them the simulator says whose a press is.
    private static PressTaker TakerOfPress =>
        ScreenDocuments.HasMouse ? PressTaker.Menu : Simulator?.TakerOfPress ?? PressTaker.View;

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
            SelectPieceOnClick();
            _press = null;

            // Only between presses: a drag lets go of the piece when the button does.
            if (DeselectInput.WasPressedThisFrame && !ScreenDocuments.HasTakenAKey)
            {
                IClickable.Selection = null;
            }
        }
        else if (_wasReleased && camera.PixelRect.Contains(cursor))
        {
            Press(camera, cursor);
        }
        else if (_press is { } press && (cursor != press.Position || press.Age > HoldSeconds))
        {
            Gizmo.BeginUse(null);
            _press = null;
        }

        _wasReleased = SelectInput.Value <= 0;
    }

    private bool IsHandle(Ray ray) => Gizmo.FindHandle(ray) is not null;

    private void Press(Camera camera, Vector2 cursor)
    {
        var ray = camera.ScreenPointToRay(cursor);
        switch (TakerOfPress)
        {
            case PressTaker.Hand:
                _doorPress = PieceBehindDoor(camera, ray);
                break;
            // The handles show through everything, so they are also reached through everything.
            case PressTaker.View when Gizmo.FindHandle(ray) is { } handle:
                Gizmo.BeginUse(handle);
                break;
            case PressTaker.View:
                var clicked = Raycast(camera, ray) is { } hit
                    ? hit.Collider.SceneObject.FindInParents<IClickable>()
                    : null;
                IClickable.Selection = clicked;
                _press = clicked is null ? null : (cursor, 0);
                break;
        }
    }

    // A door that covers the front of a piece would leave the piece no place to be clicked, so a click on the door
    // that does not drag it selects the piece. Whether it was a click, the hand has judged: it also activates the door
    // only then. A door of the building itself selects nothing, as ever: the building is no piece.
    private void SelectPieceOnClick()
    {
        if (_doorPress is { } piece && Simulator is { WasClicked: true } && !piece.OwnerComponent.IsDestroyed)
        {
            IClickable.Selection = piece;
        }

        _doorPress = null;
    }

    private IClickable? PieceBehindDoor(Camera camera, Ray ray) =>
        Raycast(camera, ray)?.Collider.SceneObject.FindInParents<GrabNetworkedClickable>()?.SceneObject.Parent
            ?.FindInParents<Placeable>()?.SceneObject.FindInParents<IClickable>();

    private RaycastHit? Raycast(Camera camera, Ray ray)
    {
        var filter = new QueryFilter(RaycastLayerMask & camera.CullingMask) { IgnoreTriggers = true };
        return PhysicsQuery.Raycast(ray, out var hit, filter: filter) ? hit : null;
    }
}
