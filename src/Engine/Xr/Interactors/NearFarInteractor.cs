using Engine.Physics;

namespace Engine.Xr;

/// <summary>
/// Takes hold of what is within reach, or else of what its ray hits. What it holds from afar stays on the ray and
/// keeps its bearing; it can be pushed, pulled and turned.
/// </summary>
public sealed class NearFarInteractor : DirectInteractor, IRayProvider
{
    private const float DegreesPerSecond = 120;
    private const float DistanceFactorPerNotch = 1.08f;
    private const float ShortestHold = 0.3f;

    // A ray within this sine of running along a straight path says nothing about where on the path it points.
    private const float LeastSineToPath = 0.02f;

    private readonly Vector3[] _points = new Vector3[2];
    private readonly CursorSlide _slide = new();
    private Transform? _attach;
    private RaycastHit? _hit;
    private bool _isPointing;
    private bool _isFar;

    // In the units of the hand's own space, so that a hold survives a change of the rig's scale.
    private float _holdDistance;
    private float _holdHeading;

    // Where a held thing on a straight or turning path was taken, in its own space, and the ray's direction when last
    // followed.
    private Vector3 _gripOnPath;
    private Vector3 _followedForward;

    public required CurveCaster FarCaster { get; init; }

    public Transform RayOrigin
    {
        get => field ?? Transform;
        init;
    }

    public Vector3 RayEndPoint => _points[1];

    public bool IsRayActive => _isPointing && _isFar && !IsBlocked;

    public ReadOnlySpan<Vector3> RayPoints => _points;

    public override Transform AttachTransform => _attach ??= SceneObject.AddChild("Attach").Transform;

    /// <summary>The ray ends on an interactable that this interactor can act on.</summary>
    public bool HasValidHit => _hit is { } hit && TargetOf(hit.Collider) is not null;

    private float Scale => Transform.WorldScale.X;

    public bool TryGetHit(out RaycastHit hit)
    {
        hit = _hit.GetValueOrDefault();
        return _hit.HasValue;
    }

    private protected override Interactable? FindTarget()
    {
        var near = HasSelection ? null : FindNearest();
        _isFar = HasSelection ? _isFar : near is null;
        _isPointing = Tracking >= HandTracking.Cursor;
        CastRay();
        if (HasSelection && _isFar)
        {
            Manipulate();
        }

        return Selected ?? near ?? (_hit is { } hit ? TargetOf(hit.Collider) : null);
    }

    private protected override void PrepareAttach()
    {
        AttachTransform.LocalPose = Pose.Identity;
        if (_isFar)
        {
            (_holdDistance, _holdHeading) = (Vector3.Distance(_points[0], _points[1]) / Scale, 0);
            _slide.Follow(RayOrigin.Forward);
            _slide.Begin(Vector3.Zero);
            (_gripOnPath, _followedForward) = (Hovered!.Transform.InverseTransformPoint(_points[1]), RayOrigin.Forward);
            PlaceAttachOnRay();
        }
    }

    private void CastRay()
    {
        _points[0] = RayOrigin.Position;
        _points[1] = _points[0] + RayOrigin.Forward * FarCaster.CastDistance;
        _hit = _isPointing && _isFar && FarCaster.CheckCollidersBetweenPoints(_points[0], _points[1], out var hit)
            ? hit
            : null;
        _points[1] = _hit?.Point ?? _points[1];
    }

    private void Manipulate()
    {
        var wanted = _holdDistance * MathF.Pow(DistanceFactorPerNotch, ScrollDelta);
        var longest = MathF.Max(FarCaster.CastDistance / Scale, _holdDistance);
        _holdDistance = Math.Clamp(wanted, MathF.Min(ShortestHold, _holdDistance), longest);
        _holdHeading += RotateInput * DegreesPerSecond * Clock.DeltaTime;
        var isCursor = Tracking == HandTracking.Cursor;
        var path = isCursor ? Selected!.StraightPath : null;
        var axis = isCursor ? Selected!.TurningAxis : null;
        Slide(isCursor && path is null ? Selected!.SlideNormal : Vector3.Zero, Selected!.IsGuided);

        // Only a turn of the ray moves the hold to the path, so that the wheel still pushes and pulls along the ray.
        if (RayOrigin.Forward != _followedForward)
        {
            if (path is not null)
            {
                _holdDistance = DistanceClosestTo(path(), longest) ?? _holdDistance;
            }
            else if (axis is not null && _slide.IsSeenEdgeOn)
            {
                _holdDistance = DistanceOntoTurn(axis(), longest) ?? _holdDistance;
            }
        }

        _followedForward = RayOrigin.Forward;
        PlaceAttachOnRay();
    }

    /// <summary>
    /// How far along the ray, in the hand's units, it passes closest to the held thing's straight path; the joint then
    /// brings the thing to the path's nearest point, which is the one the cursor covers.
    /// </summary>
    private float? DistanceClosestTo(Vector3 direction, float longest)
    {
        var ray = RayOrigin.Forward;
        var along = Vector3.Dot(ray, direction);
        if (1 - (along * along) < LeastSineToPath * LeastSineToPath)
        {
            return null;
        }

        var fromPath = RayOrigin.Position - Selected!.Transform.TransformPoint(_gripOnPath);
        var distance = ((along * Vector3.Dot(direction, fromPath)) - Vector3.Dot(ray, fromPath)) / (1 - (along * along));
        return Math.Clamp(distance / Scale, MathF.Min(ShortestHold, _holdDistance), longest);
    }

    /// <summary>
    /// How far along the ray, in the hand's units, it meets the circle that the grip turns on, on the side nearest the
    /// held point; or passes closest to it, where it misses. A surface seen edge-on says nothing about depth, while the
    /// circle does: the door then follows the handle instead of holding the handle's distance from the eye.
    /// </summary>
    private float? DistanceOntoTurn(Ray axis, float longest)
    {
        static Vector3 Across(Vector3 vector, Vector3 axis) => vector - (axis * Vector3.Dot(vector, axis));

        var grip = Across(Selected!.Transform.TransformPoint(_gripOnPath) - axis.Origin, axis.Direction);
        var from = Across(RayOrigin.Position - axis.Origin, axis.Direction);
        var ray = Across(RayOrigin.Forward, axis.Direction);
        var squared = ray.LengthSquared();
        if (squared < LeastSineToPath * LeastSineToPath)
        {
            return null;
        }

        // The roots of |from + t ray| = |grip|; where the ray misses the circle, the one double root nearest it.
        var (half, rest) = (Vector3.Dot(from, ray) / squared, (from.LengthSquared() - grip.LengthSquared()) / squared);
        var spread = MathF.Sqrt(MathF.Max(0, (half * half) - rest));
        var held = _holdDistance * _slide.Stretch * Scale;
        var (near, far) = (-half - spread, -half + spread);
        var distance = near > 0 && MathF.Abs(near - held) <= MathF.Abs(far - held) ? near : far;
        return Math.Clamp(distance / (_slide.Stretch * Scale), MathF.Min(ShortestHold, _holdDistance), longest);
    }

    private void Slide(Vector3 normal, bool isGuided)
    {
        if (!_slide.IsOn(normal))
        {
            _holdDistance *= _slide.Stretch;
            _slide.Begin(normal, isExact: isGuided);
        }

        _slide.Follow(RayOrigin.Forward);
    }

    private void PlaceAttachOnRay() => AttachTransform.Pose = new Pose(
        RayOrigin.Position + RayOrigin.Forward * (_holdDistance * _slide.Stretch * Scale),
        Quaternion.AngleAxis(_holdHeading, Vector3.Up));
}
