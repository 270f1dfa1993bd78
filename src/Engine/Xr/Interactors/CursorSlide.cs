namespace Engine.Xr;

/// <summary>
/// Gives a cursor the depth that it lacks. What it holds keeps its height above a surface instead of its distance from
/// the eye, so that moving the mouse up pushes a chair away over the floor, and moving it down pulls a door open.
/// </summary>
/// <remarks>
/// A surface seen at a grazing angle is taken as steeper than it is, so that a pixel is not worth metres; the held point
/// then leaves the surface and falls short of where the ray meets it. What a joint guides is spared that: its path is
/// bounded anyway, and a door pulled to where its handle stands shut must reach it.
/// </remarks>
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

    /// <summary>
    /// Whether the surface is seen too flat, or from beneath, to say where along the ray the held point lies; the slide
    /// then keeps the point's distance from the eye.
    /// </summary>
    public bool IsSeenEdgeOn => _normal != Vector3.Zero && DegreesOntoSurface + _tilt < HorizonDegrees;

    public bool IsOn(Vector3 normal) => normal == _normal || Vector3.Dot(normal, _normal) > SameSurfaceCosine;

    /// <summary>Begins where the ray last was. A normal of zero stands for no surface, and never stretches.</summary>
    /// <param name="isExact">Whether the held point stays where the ray meets the surface, however flat it is seen.</param>
    public void Begin(Vector3 normal, bool isExact = false)
    {
        _normal = normal;
        _tilt = isExact ? 0 : MathF.Max(0, FlattestGripDegrees - DegreesOntoSurface);
        (_steepnessAtGrip, Stretch) = (Steepness, 1);
    }

    public void Follow(Vector3 rayDirection)
    {
        _rayDirection = rayDirection;
        Stretch = _normal == Vector3.Zero ? 1 : _steepnessAtGrip / Steepness;
    }
}
