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

    private readonly Vector3[] _points = new Vector3[2];
    private readonly CursorSlide _slide = new();
    private Transform? _attach;
    private RaycastHit? _hit;
    private bool _isPointing;
    private bool _isFar;

    // In the units of the hand's own space, so that a hold survives a change of the rig's scale.
    private float _holdDistance;
    private float _holdHeading;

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
        Slide(Tracking == HandTracking.Cursor ? Selected!.SlideNormal : Vector3.Zero, Selected!.IsGuided);
        PlaceAttachOnRay();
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
