using Engine;
using Engine.Graphics;
using Runtime.Utils;
using Utils;

namespace Runtime.SpatialUI;

/// <summary>
/// Keeps a document in front of the user. It always turns to face them, but glides along only once they have walked
/// or looked well away. Wherever it is placed, it fits inside the view (see <see cref="ViewFit"/>): on placing, when
/// the window changes its size, and when the document changes what it shows. Lengths are metres at a parent scale of 1.
/// </summary>
public sealed class HeadFinder : Component
{
    private const float SmoothSeconds = 0.5f;

    // While set, every head finder picks a new target, so that documents that show together line up.
    private static bool _recenter;

    private Camera _camera = null!;
    private Transform _cameraTransform = null!;
    private Vector3 _cameraPosition;

    // The document hangs from a point on the line of sight, which glides; the rest of its place is fitted to the view.
    private Vector3 _anchor;
    private Vector3 _target;
    private Vector3 _velocity;
    private Vector3 _fittedOffset;
    private FittedScale _scale;
    private float _previousParentScale = 1;
    private Vector2 _previousScreen;
    private Rect _previousArea;
    private Vector3 _previousOwnScale;

    static HeadFinder() => FrameLoop.Resetting += static () => _recenter = false;

    /// <summary>From the target point, in the document's own frame.</summary>
    public Vector3 OffsetPosition { get; init; }

    public Quaternion OffsetRotation { get; init; } = Quaternion.Identity;

    public float Distance { get; init; } = 2;

    public float DistanceThreshold { get; init; } = 1;

    public float AngleThreshold { get; init; } = 45;

    public float ParentScale => Transform.Parent?.WorldScale.X ?? 1;

    /// <summary>Puts the document ahead of the user at once.</summary>
    public void JumpAhead()
    {
        SetTarget();
        (_anchor, _velocity) = (_target, Vector3.Zero);
        Place();
    }

    protected override void OnAwake()
    {
        _camera = Camera.Main ?? throw new InvalidOperationException("There is no main camera.");
        _cameraTransform = _camera.Transform;
    }

    protected override void OnEnable()
    {
        JumpAhead();
        App.Update += Follow;
        RecenterAllAsync().PrintExceptionsOnFaulted();
    }

    protected override void OnDisable() => App.Update -= Follow;

    private static async Task RecenterAllAsync()
    {
        _recenter = true;
        await Wait.NextFrame();
        _recenter = false;
    }

    private void Follow()
    {
        var scale = ParentScale;
        if (_recenter
            || !float.Approximately(scale, _previousParentScale)
            || Screen.Size != _previousScreen
            || Vector3.Distance(_cameraPosition, _cameraTransform.Position) > DistanceThreshold * scale
            || Vector3.Angle(_cameraTransform.Forward, _anchor - _cameraTransform.Position) > AngleThreshold)
        {
            SetTarget();
        }
        else if (ViewFit.ShownArea(SceneObject) != _previousArea || _scale.OwnOf(Transform) != _previousOwnScale)
        {
            // A page that grows is fitted where it stands; it need not come after the user's gaze.
            Fit(_target - _cameraPosition);
        }

        _anchor = Smoothing.Damp(_anchor, _target, ref _velocity, SmoothSeconds, Clock.DeltaTime);
        Place();
    }

    private void Place()
    {
        var rotation = Facing(_anchor - _cameraTransform.Position);
        Transform.Pose = new Pose(_anchor + rotation * _fittedOffset, rotation * OffsetRotation);
    }

    private void SetTarget()
    {
        var scale = ParentScale;
        _cameraPosition = _cameraTransform.Position;
        _target = _cameraPosition + _cameraTransform.Forward * (Distance * scale);
        _previousParentScale = scale;
        _previousScreen = Screen.Size;
        Fit(_target - _cameraPosition);
    }

    /// <summary>Shrinks and slides the document, seen along the way from the eye, until it lies inside the view.</summary>
    private void Fit(Vector3 sight)
    {
        var scale = ParentScale;
        var depth = sight.Length();
        var area = ViewFit.ShownArea(SceneObject);
        var own = _scale.OwnOf(Transform);
        (_previousArea, _previousOwnScale) = (area, own);
        if (depth <= 0)
        {
            _fittedOffset = OffsetPosition * scale;
            return;
        }

        var offset = OffsetPosition.AsVector2() * scale;
        var size = own.AsVector2() * scale;
        var seen = new Rect((offset + area.Position * size) / depth, area.Size * size / depth);
        var (share, slide) = ViewFit.Of(seen, ViewFit.Spread(_camera));
        _scale.Show(Transform, share);
        _fittedOffset = new Vector3(offset * share + slide * depth, OffsetPosition.Z * scale);
    }

    // Square to the line of sight, so that it is read face on even by a user who looks far up or down.
    private static Quaternion Facing(Vector3 sight) => Quaternion.LookRotation(sight, Vector3.Up);
}
