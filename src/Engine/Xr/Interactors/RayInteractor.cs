using Engine.Physics;

namespace Engine.Xr;

/// <summary>
/// Aims at a place for as long as its select input is held, along the arc of a thrown ball. It selects the first
/// interactable that the arc meets and keeps it until the release, while its hit and hover follow the arc.
/// </summary>
public sealed class RayInteractor : InputInteractor, IRayProvider
{
    private const int Segments = 24;

    private readonly Vector3[] _points = new Vector3[Segments + 1];
    private int _pointCount = 1;
    private RaycastHit? _hit;
    private bool _isAiming;

    public required CurveCaster Caster { get; init; }

    public Transform RayOrigin
    {
        get => field ?? Transform;
        init;
    }

    /// <summary>Of the throw, in world units a second.</summary>
    public float Velocity { get; set; } = 12;

    public float Acceleration { get; set; } = 9.8f;

    /// <summary>How far the arc goes on below the floor of the rig.</summary>
    public float AdditionalGroundHeight { get; set; } = 4;

    public Vector3 RayEndPoint => _points[_pointCount - 1];

    public bool IsRayActive => _isAiming && !IsBlocked;

    public ReadOnlySpan<Vector3> RayPoints => _points.AsSpan(0, _pointCount);

    public override bool CanActivate => false;

    internal override bool WantsToAct => _isAiming;

    public bool TryGetHit(out RaycastHit hit)
    {
        hit = _hit.GetValueOrDefault();
        return _hit.HasValue;
    }

    private protected override Interactable? FindTarget()
    {
        // The frame of the release still aims, because whoever is told of the release asks where the ray ends.
        _isAiming = (SelectInput.IsPressed || SelectInput.WasReleasedThisFrame) && Tracking >= HandTracking.Cursor;
        (_points[0], _pointCount, _hit) = (RayOrigin.Position, 1, null);
        if (_isAiming && Tracking == HandTracking.Cursor)
        {
            ExtendTo(_points[0] + RayOrigin.Forward * Caster.CastDistance);
        }
        else if (_isAiming)
        {
            CastArc();
        }

        return _hit is { } hit ? TargetOf(hit.Collider) : null;
    }

    private protected override void BeginInteractions()
    {
        if (SelectInput.IsPressed)
        {
            TrySelectHovered();
        }
    }

    private void CastArc()
    {
        var launch = RayOrigin.Forward * Velocity;
        var floor = XrOrigin.Current?.Transform.Position.Y ?? 0;
        var drop = MathF.Max(_points[0].Y - floor, 0) + AdditionalGroundHeight;
        var flightTime = (launch.Y + MathF.Sqrt(launch.Y * launch.Y + 2 * Acceleration * drop)) / Acceleration;
        for (var i = 1; i <= Segments && _hit is null; i++)
        {
            var time = flightTime * i / Segments;
            ExtendTo(_points[0] + launch * time + Vector3.Down * (Acceleration * time * time / 2));
        }
    }

    private void ExtendTo(Vector3 point)
    {
        _hit = Caster.CheckCollidersBetweenPoints(RayEndPoint, point, out var hit) ? hit : null;
        _points[_pointCount++] = _hit?.Point ?? point;
    }
}
