using Engine;
using Engine.Graphics;
using Engine.Networking;
using Engine.Physics;
using Engine.Xr;
using Runtime.Inspector;
using Runtime.Interfaces;
using Runtime.Utils;
using Utils;

namespace Runtime.Player;

/// <summary>
/// Snaps an object to its surface when it is let go, and until then shows where it would land; or keeps it on that
/// surface all the while.
/// </summary>
public sealed partial class Placeable : NetworkComponent
{
    // An axis this close to the way to the surface would only pull the object off it, and the snap pulls it back.
    private const float LeastHeldCosine = 0.9f;

    private readonly Replicated<bool> _enableContinuousSnap = new(false, WriteAccess.Owner);
    private Interactable _interactable = null!;
    private SnapToDirection _snapToDirection = null!;
    private GhostRenderer _ghostRenderer = null!;
    private RigidbodyRepresentation _rigidbodyRepresentation = null!;
    private Rigidbody _rigidbody = null!;
    private bool _selected;
    private List<Renderer>? _renderers;

    /// <summary>In metres, along the object's own axes.</summary>
    public Vector3 Size { get; set; }

    /// <summary>Whether the object stays on its surface while it is moved; only the owner's word counts.</summary>
    [ShowInApp(
        "MainMenu", "keepOnSurface",
        Order = 5, IconCodePoint = "f523", OwnerOnly = true, Placement = AppPlacement.QuickAction)]
    public bool EnableContinuousSnap
    {
        get => _enableContinuousSnap.Value;
        set
        {
            if (_enableContinuousSnap.CanWrite)
            {
                _enableContinuousSnap.Value = value;
            }
        }
    }

    /// <summary>
    /// Whether the object, kept on its surface, cannot be moved along the axis: a chair upwards, a picture off its
    /// wall.
    /// </summary>
    public bool IsHeldAlong(Vector3 axis) => EnableContinuousSnap
        && MathF.Abs(Vector3.Dot(axis.Normalized, _snapToDirection.WorldDirection)) > LeastHeldCosine;

    /// <summary>A hand or the mouse has taken hold of the object.</summary>
    public void OnFirstSelectEntered()
    {
        if (!_selected)
        {
            _selected = true;
            LetCursorSlide(EnableContinuousSnap);
            App.Update += DrawPreview;
        }
    }

    /// <summary>The object has been let go: snaps it, and records a checkpoint.</summary>
    public void OnLastSelectExited()
    {
        if (!_selected)
        {
            return;
        }

        _selected = false;
        App.Update -= DrawPreview;

        // Somebody else has taken it out of this user's hands, and is still carrying it.
        if (IsSpawned && !IsOwner)
        {
            return;
        }

        if (_snapToDirection.TryToSnap())
        {
            _rigidbodyRepresentation.Destination.Pose = _rigidbody.Pose;
            _rigidbodyRepresentation.Destination.TriggerTeleport();
        }

        SceneObject.Find<IReplayable>()?.Add();
    }

    protected override void OnAwake()
    {
        _interactable = SceneObject.Get<Interactable>();
        _snapToDirection = SceneObject.Get<SnapToDirection>();
        _ghostRenderer = SceneObject.Get<GhostRenderer>();
        _rigidbodyRepresentation = SceneObject.Get<RigidbodyRepresentation>();
        _rigidbody = SceneObject.Get<Rigidbody>();
    }

    protected override void OnStart()
    {
        _interactable.FirstSelectEntered += _ => OnFirstSelectEntered();
        _interactable.LastSelectExited += _ => OnLastSelectExited();
        _interactable.Activated += _ => IClickable.Selection = _rigidbodyRepresentation;
        _rigidbodyRepresentation.AfterMove += KeepOnSurface;
    }

    protected override void OnDisable() => App.Update -= DrawPreview;

    private void KeepOnSurface()
    {
        var isOnSurface = EnableContinuousSnap && (IsOwner || IsServer || !IsSpawned) && _snapToDirection.TryToSnap();
        LetCursorSlide(isOnSurface);
        if (EnableContinuousSnap)
        {
            _snapToDirection.StepOverLowEdge();
        }

        // The server keeps a client's destination as it came. Reports are rarer than steps, and the object would
        // stand still between them.
        if (isOnSurface && IsOwner)
        {
            _rigidbodyRepresentation.Destination.Position = _rigidbody.Position;
        }
        else if (isOnSurface && !IsSpawned)
        {
            KeepDestinationOnSurface();
        }
    }

    // Outside a session nothing reports, and a destination set once, by a field or an undo, must still be reached: it
    // keeps its way along the surface and takes the body's height over it.
    private void KeepDestinationOnSurface()
    {
        var (destination, across) = (_rigidbodyRepresentation.Destination, _snapToDirection.WorldDirection);
        destination.Position += across * Vector3.Dot(_rigidbody.Position - destination.Position, across);
    }

    private void LetCursorSlide(bool isOnSurface) =>
        _interactable.SlideNormal = isOnSurface ? -_snapToDirection.WorldDirection : Vector3.Zero;

    private void DrawPreview()
    {
        if (!EnableContinuousSnap && _snapToDirection.TryGetSnapPosition(out var landing, out _))
        {
            _renderers ??= SceneObject.FindAllInChildren<Renderer>(includeInactive: true)
                .FindAll(renderer => !SceneObjectUtils.IsShadowPlane(renderer.SceneObject));
            _ghostRenderer.RenderGhost(landing, _renderers);
        }
    }
}
