namespace Engine.Xr;

/// <summary>
/// Gives a cursor the depth that it lacks. What it holds keeps its height above a surface instead of its distance from
/// the eye, so that moving the mouse up pushes a chair away over the floor, and moving it down pulls a door open.
/// </summary>
internal sealed class CursorSlide
{
    // A surface that is seen at a flatter angle counts as tilted towards the eye, or a pixel would be worth metres.
    private const float FlattestGripDegrees = 20;
    private const float HorizonDegrees = 5;
    private const float SameSurfaceCosine = 0.99f;

    private Vector3 _normal;
    private Vector3 _rayDirection;
    private float _tilt;
    private float _steepnessAtGrip;

    /// <summary>How many times as far along the ray the held point now is as when it met the surface.</summary>
    public float Stretch { get; private set; } = 1;

    private float DegreesOntoSurface => Vector3.Angle(_normal, _rayDirection) - 90;

    private float Steepness =>
        MathF.Sin(float.DegreesToRadians(Math.Clamp(DegreesOntoSurface + _tilt, HorizonDegrees, 90)));

    public bool IsOn(Vector3 normal) => normal == _normal || Vector3.Dot(normal, _normal) > SameSurfaceCosine;

    /// <summary>Begins where the ray last was. A normal of zero stands for no surface, and never stretches.</summary>
    public void Begin(Vector3 normal)
    {
        _normal = normal;
        _tilt = MathF.Max(0, FlattestGripDegrees - DegreesOntoSurface);
        (_steepnessAtGrip, Stretch) = (Steepness, 1);
    }

    public void Follow(Vector3 rayDirection)
    {
        _rayDirection = rayDirection;
        Stretch = _normal == Vector3.Zero ? 1 : _steepnessAtGrip / Steepness;
    }
}
