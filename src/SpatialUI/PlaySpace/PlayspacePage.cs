using Engine;
using Engine.Graphics;
using Engine.Xr;
using Runtime.Alignment;
using Runtime.Player;
using Runtime.SharedUI;
using Runtime.Utils;
using Utils;

namespace Runtime.SpatialUI;

/// <summary>
/// Shows the headset's boundary as a wall, and hides the virtual world from a user who steps outside it. It does both
/// from the start, whether or not the page is ever opened.
/// </summary>
public sealed class PlayspacePage : Page
{
    private const int FewestCorners = 3;

    private static readonly PropertyId MinimumOpacityId = "_Minimum_Opacity";

    private BoundaryWall? _wall;
    private Transform _camera = null!;
    private Presence _presence = null!;
    private WorldOrigin _worldOrigin = null!;
    private WorldOriginState _worldOriginState;
    private float _minimumOpacity;

    // Until the user is next inside, the boundary leaves the visibility alone.
    private bool _switchInside;

    // The world is hidden because the user has left, and is owed to them on their return.
    private bool _leftInside;

    private enum WorldOriginState
    {
        Initial,
        Changing,
        Changed,
    }

    /// <summary>Its shader reads "_Minimum_Opacity".</summary>
    public required Material BoundaryMaterial { get; init; }

    /// <summary>It holds a <see cref="GrabInteractable"/>.</summary>
    public required Template BoundaryMarkerTemplate { get; init; }

    /// <summary>In metres of the real room.</summary>
    public float BoundaryHeight { get; init; } = 1;

    /// <summary>Whether the wall and its markers are shown.</summary>
    public bool Boundary
    {
        get => _wall is { Renderer.SceneObject.IsActive: true };
        set => _wall?.Renderer.SceneObject.IsActive = value;
    }

    /// <summary>Runs once the start scene stands.</summary>
    public static void Init()
    {
        // Recentring would undo the alignment, and take the wall off the boundary.
        XrSystem.Device?.AllowsRecentering = false;
        Find<PlayspacePage>()?.StartAsync().PrintExceptionsOnFaulted();
    }

    protected override void OnEnable() => Application.Quitting += Stop;

    private async Task StartAsync()
    {
        // A device knows its boundary from its first reading on.
        await Wait.Until(() => XrSystem.Device is not null);
        await Wait.NextFrame();
        if (XrSystem.Device is not { Boundary: { Count: >= FewestCorners } boundary }
            || XrOrigin.Current is not { } room
            || WorldOrigin.Instance is not { } worldOrigin
            || Presence.Instance is not { } presence)
        {
            return;
        }

        (_camera, _worldOrigin, _presence) = (room.Head, worldOrigin, presence);
        Vector3[] corners = [.. boundary.Select(room.Transform.TransformPoint)];
        _wall = new BoundaryWall(
            worldOrigin.Transform, corners, BoundaryHeight, BoundaryMaterial, BoundaryMarkerTemplate);
        _wall.StayInRoomDuringStepsOf(AlignmentLocomotion.Instance!);
        _leftInside = !_wall.Contains(_camera.Position);

        App.LastUpdate += Update;
        worldOrigin.Destination.PositionChanged += OnDestinationChanged;
        worldOrigin.Destination.ScaleChanged += OnDestinationChanged;
        presence.VirtualWorldVisibilityChanged += OnVisibilityChanged;
    }

    private void Stop()
    {
        if (_wall is not null)
        {
            App.LastUpdate -= Update;
            _worldOrigin.Destination.PositionChanged -= OnDestinationChanged;
            _worldOrigin.Destination.ScaleChanged -= OnDestinationChanged;
        }
    }

    private void OnDestinationChanged(Vector3 previous, Vector3 current) =>
        _worldOriginState = WorldOriginState.Changing;

    private void OnVisibilityChanged(bool isShown)
    {
        if (isShown)
        {
            (_switchInside, _leftInside) = (true, false);
            _wall!.RefreshPoints();
        }
    }

    private void Update()
    {
        switch (_worldOriginState)
        {
            // The corners are not where the room is until the move has settled, so there is no telling who is inside.
            case WorldOriginState.Changing:
                _worldOriginState = WorldOriginState.Changed;
                SetMinimumOpacity(1);
                return;
            case WorldOriginState.Changed when _worldOrigin.ValidDestination:
                _worldOriginState = WorldOriginState.Initial;
                _wall!.RefreshPoints();
                break;

            // Without a location no move ever settles, and the wall would stay lit for good.
            case WorldOriginState.Changed when Location.ClientLocation is null:
            case WorldOriginState.Initial when _minimumOpacity > 0:
                SetMinimumOpacity(_minimumOpacity - Clock.DeltaTime);
                break;
        }

        WatchBoundary();
    }

    private void SetMinimumOpacity(float opacity) =>
        BoundaryMaterial.Properties.SetFloat(MinimumOpacityId, _minimumOpacity = float.Clamp01(opacity));

    private void WatchBoundary()
    {
        // The head flies along with the flat-screen view, whose user has no room to walk out of.
        if (CameraView.Instance is not null)
        {
            _switchInside = true;
            return;
        }

        var isInside = _wall!.Contains(_camera.Position);
        if (isInside && _switchInside)
        {
            _switchInside = false;
            if (_leftInside)
            {
                _presence.ShowVirtualWorld();
            }

            _leftInside = false;
        }
        else if (!isInside && !_switchInside && !_leftInside && _presence.HideVirtualWorld())
        {
            (_switchInside, _leftInside) = (true, true);
        }
    }
}
