using Engine;
using Engine.Graphics;
using Engine.Networking;
using Engine.Physics;
using Engine.Xr;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.Utils;
using Utils;

namespace Runtime.Alignment;

/// <summary>
/// Says where the user's room lies in the virtual world and how large it is there. Its own transform shows the
/// placement that is being aimed at; the rig, and the other members of the location, get it once it is committed.
/// </summary>
public sealed class WorldOrigin : Component, IClickable
{
    // Long enough to be seen after a tap of the key, which aims for only a frame or two.
    private const float RefusalSeconds = 1.5f;

    private readonly Destination _lastDestination = new();
    private RayInteractor? _rayInteractor;
    private bool _focused;
    private TimeSince? _refusalShown;

    // From letting go of the ray until the commit a frame later.
    private bool _endedFocus;

    /// <summary>Null where there is no user, as on a dedicated server.</summary>
    public static WorldOrigin? Instance { get; private set; }

    /// <summary>
    /// Only the owner of a location moves it. Outside a session there is no location, and the room is this user's
    /// alone; in a session, until its location is known, nobody moves it.
    /// </summary>
    public static bool AllowedToTeleport =>
        Location.ClientLocation is { IsLocationOwner: true } || (Location.ClientLocation is null && !IsInSession);

    /// <summary>Shown where a ray aims. It must not hang below this object, which the aim moves.</summary>
    public Transform? TeleportIndicator { get; init; }

    /// <summary>
    /// Shown instead where the ray aims at a floor that leaves no room for the user's body, and for a moment after a
    /// jump there went nowhere, so that the press is answered.
    /// </summary>
    public Transform? RefusedIndicator { get; init; }

    /// <summary>Position and uniform scale, to be written while focused.</summary>
    public Destination Destination { get; } = new();

    /// <summary>False until a placement is known, and after an aim that found none.</summary>
    public bool ValidDestination { get; set; }

    public bool AllowRotation => false;

    public bool AdaptScale => false;

    public Component OwnerComponent => this;

    /// <summary>Begins a change, or keeps one going whose commit was pending.</summary>
    public void Focus()
    {
        _endedFocus = false;
        if (!_focused)
        {
            _focused = true;
            App.Update += UpdateWhileFocused;
        }
    }

    /// <summary>Ends the change, and commits it if this client may.</summary>
    public void Unfocus()
    {
        if (!_focused)
        {
            return;
        }

        (_rayInteractor, _focused, _endedFocus) = (null, false, false);
        TeleportIndicator?.SceneObject.IsActive = false;
        App.Update -= UpdateWhileFocused;
        if (!WorldPlacement.IsValid(Destination.Position, Destination.Scale))
        {
            Log.Warning($"The world cannot be placed at {Destination.Position} at the scale {Destination.Scale}.");
            SetDestination(_lastDestination.Position, _lastDestination.Scale);
            return;
        }

        if (Location.ClientLocation is not { } location)
        {
            if (!IsInSession)
            {
                Commit();
            }

            return;
        }

        if (location.IsLocationOwner)
        {
            (location.Position.Value, location.Scale.Value) = (Destination.Position, Destination.Scale);
            Commit();
        }
        else
        {
            // The boundary hangs below this object, and must not be left where the room has not gone.
            ApplyLocationValues();
        }
    }

    /// <summary>A whole change in one call.</summary>
    public void MoveTo(Vector3 position, Vector3 scale)
    {
        Focus();
        SetDestination(position, scale);
        Unfocus();
    }

    /// <summary>Places the room at life size so that the user's head is at the point.</summary>
    public void MoveHeadTo(Vector3 point) => MoveTo(point + FromHeadToRoomOrigin(1), Vector3.One);

    /// <summary>Begins to aim, if the interactor is a teleport ray.</summary>
    public void Focus(InteractionEvent args)
    {
        if (args.Interactor is RayInteractor ray)
        {
            Focus();
            _rayInteractor = ray;
            TryRaycastDestination(ray);
        }
    }

    /// <summary>Commits the aim a frame later, so that a new selection in between can carry on instead.</summary>
    public async Task Unfocus(InteractionEvent args)
    {
        // The ray may find nothing any more once the button is let go. Whether the aim before was refused still decides
        // whether the refusal stays in sight; the jump itself goes nowhere either way.
        var wasRefused = RefusedIndicator is { SceneObject.IsActive: true };
        if (args.Interactor is not RayInteractor ray || !TryRaycastDestination(ray))
        {
            SetDestination(_lastDestination.Position, _lastDestination.Scale);
            if (RefusedIndicator is { } refusal && (wasRefused || refusal.SceneObject.IsActive))
            {
                (refusal.SceneObject.IsActive, _refusalShown) = (true, 0);
            }
        }

        _endedFocus = true;
        await Wait.NextFrame(DestroyToken);
        if (_endedFocus)
        {
            _endedFocus = false;
            Unfocus();
        }
    }

    /// <summary>Takes as the destination what the surface under the ray offers, if it offers anything.</summary>
    public bool TryRaycastDestination(RayInteractor rayInteractor)
    {
        // Once let go, the aim is over and its last answer stays in sight until the commit.
        if (_endedFocus)
        {
            return ValidDestination = false;
        }

        if (!rayInteractor.TryGetHit(out var hit)
            || hit.Rigidbody is not null
            || hit.Collider.SceneObject.FindInParents<AlignmentInteractable>() is not { } surface
            || !surface.TryGetTeleportDestination(hit, out var point, out var scale))
        {
            ShowAim(null, point: default, scale: 1);
            return ValidDestination = false;
        }

        if (surface.StandsAmongTheFurniture && IsBodyInTheWay(point, scale))
        {
            ShowAim(RefusedIndicator, point, scale);
            return ValidDestination = false;
        }

        ShowAim(TeleportIndicator, point, scale);
        SetDestination(point + FromUserToRoomOrigin(scale), new Vector3(scale));
        return ValidDestination = true;
    }

    protected override void OnAwake()
    {
        Instance = this;
        SetDestination(Transform.LocalPosition, Transform.LocalScale);
        (_lastDestination.Position, _lastDestination.Scale) = (Destination.Position, Destination.Scale);
        Destination.PositionChanged += (_, position) => Transform.LocalPosition = position;
        Destination.ScaleChanged += (_, scale) => Transform.LocalScale = scale;
        Location.ClientLocationDetermined += Follow;
    }

    protected override void OnUpdate()
    {
        if (_refusalShown > RefusalSeconds)
        {
            _refusalShown = null;
            RefusedIndicator?.SceneObject.IsActive = false;
        }
    }

    protected override void OnDestroy()
    {
        App.Update -= UpdateWhileFocused;
        Location.ClientLocationDetermined -= Follow;
        Instance = Instance == this ? null : Instance;
    }

    /// <summary>Shows one of the indicators where the aim would land, and hides the other; null hides both.</summary>
    private void ShowAim(Transform? shown, Vector3 point, float scale)
    {
        _refusalShown = null;
        foreach (var indicator in (ReadOnlySpan<Transform?>)[TeleportIndicator, RefusedIndicator])
        {
            if (indicator is not null)
            {
                indicator.SceneObject.IsActive = indicator == shown;
            }
        }

        if (shown is not null)
        {
            (shown.Position, shown.LocalScale) = (point, new Vector3(scale));
        }
    }

    // A floor that the ray reaches under a table or beside a shelf is no place to stand.
    private static bool IsBodyInTheWay(Vector3 feet, float scale)
    {
        var filter = new QueryFilter(PhysicsUtils.GetCollisionMask(Layers.Placeable)) { IgnoreTriggers = true };
        return XrOrigin.Current?.Head is { } head && UserBody.Overlaps(feet, head.LocalPosition.Y, scale, filter);
    }

    // It is the user who is to land on the point, not the middle of their room.
    private static bool IsInSession => NetworkManager.Instance is { IsListening: true };

    // Where the room lies and how large it is: as its location says, or outside a session as it was last committed.
    private (Vector3 Position, float Scale)? RoomPlacement => Location.ClientLocation is { } location
        ? (location.Position.Value, location.Scale.Value.X)
        : IsInSession ? null : (_lastDestination.Position, _lastDestination.Scale.X);

    private Vector3 FromUserToRoomOrigin(float newScale) => FromHeadToRoomOrigin(newScale) with { Y = 0 };

    private Vector3 FromHeadToRoomOrigin(float newScale) =>
        Camera.Main?.Transform is { Parent: not null } head && RoomPlacement is var (position, scale)
            ? (position - head.Position) * (newScale / scale)
            : Vector3.Zero;

    private void Follow(Location location)
    {
        location.Position.Changed += OnLocationMoved;
        location.Scale.Changed += OnLocationMoved;
        ApplyLocationValues();
    }

    private void OnLocationMoved(Vector3 previous, Vector3 current)
    {
        if (!AllowedToTeleport)
        {
            ApplyLocationValues();
        }
    }

    private void ApplyLocationValues()
    {
        if (Location.ClientLocation is { } location)
        {
            SetDestination(location.Position.Value, location.Scale.Value);
            Commit();
        }
    }

    private void Commit()
    {
        (_lastDestination.Position, _lastDestination.Scale) = (Destination.Position, Destination.Scale);
        AlignmentLocomotion.Instance?.Teleport(Destination.Position, Destination.Scale);
        ValidDestination = true;
    }

    private void UpdateWhileFocused()
    {
        if (_rayInteractor is not null)
        {
            TryRaycastDestination(_rayInteractor);
        }

        if (Location.ClientLocation is { IsLocationOwner: false } location)
        {
            SetDestination(location.Position.Value, location.Scale.Value);
        }
    }

    private void SetDestination(Vector3 position, Vector3 scale) =>
        (Destination.Position, Destination.Scale) = (position, scale);
}
