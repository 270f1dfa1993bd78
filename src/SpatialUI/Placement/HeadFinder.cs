using Engine;
using Engine.Graphics;
using Runtime.Utils;
using Utils;

namespace Runtime.SpatialUI;

/// <summary>
/// Keeps a document in front of the user. It always turns to face them, but glides along only once they have walked
/// or looked well away. Lengths are metres at a parent scale of 1.
/// </summary>
public sealed class HeadFinder : Component
{
    private const float SmoothSeconds = 0.5f;

    // While set, every head finder picks a new target, so that documents that show together line up.
    private static bool _recenter;

    private Transform _cameraTransform = null!;
    private Vector3 _cameraPosition;
    private Vector3 _position;
    private Vector3 _velocity;
    private float _previousParentScale = 1;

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
        (Transform.Position, _velocity) = (_position, Vector3.Zero);
        FaceUser();
    }

    protected override void OnAwake() =>
        _cameraTransform = Camera.Main?.Transform ?? throw new InvalidOperationException("There is no main camera.");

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
        FaceUser();
        var scale = ParentScale;
        if (_recenter
            || !float.Approximately(scale, _previousParentScale)
            || Vector3.Distance(_cameraPosition, _cameraTransform.Position) > DistanceThreshold * scale
            || Vector3.Angle(_cameraTransform.Forward, Transform.Forward) > AngleThreshold)
        {
            SetTarget();
        }

        Transform.Position =
            Smoothing.Damp(Transform.Position, _position, ref _velocity, SmoothSeconds, Clock.DeltaTime);
        _previousParentScale = scale;
    }

    private void FaceUser() => Transform.Rotation =
        Quaternion.LookRotation((Transform.Position - _cameraTransform.Position) with { Y = 0 }) * OffsetRotation;

    private void SetTarget()
    {
        var ahead = (_cameraTransform.Forward with { Y = 0 }).Normalized;
        _cameraPosition = _cameraTransform.Position;
        _position = _cameraPosition + (ahead * Distance + Transform.Rotation * OffsetPosition) * ParentScale;
    }
}
