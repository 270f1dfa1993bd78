namespace Engine.Graphics;

/// <summary>Where a camera looks from, and what it can see, in one rendering.</summary>
internal readonly struct View
{
    private static readonly (Vector3 Forward, Vector3 Up)[] CubeAxes =
    [
        (Vector3.Right, Vector3.Up), (Vector3.Left, Vector3.Up), (Vector3.Up, Vector3.Back),
        (Vector3.Down, Vector3.Forward), (Vector3.Forward, Vector3.Up), (Vector3.Back, Vector3.Up),
    ];

    private readonly float _pixelsPerMetre;

    public View(Camera camera, Rect area, CubeFace? face)
    {
        const float RightAngle = 90;
        var (pose, projection) = (camera.Transform.Pose, camera.ProjectionFor(area.Width / area.Height));
        if (face is { } side)
        {
            // The rows of a cube's faces run from the top down, unlike those of every other texture.
            var (forward, up) = CubeAxes[(int)side];
            pose = pose with { Rotation = Quaternion.LookRotation(forward, up) };
            projection =
                Camera.Perspective(RightAngle, 1, camera.NearClip, camera.FarClip) * Matrix4x4.CreateScale(1, -1, 1);
        }

        Position = pose.Position;
        ViewProjection = Camera.ViewFrom(pose) * projection;
        Frustum = new Frustum(ViewProjection);
        IsMirrored = face is not null;
        IsOrthographic = camera.IsOrthographic && face is null;
        _pixelsPerMetre = MathF.Abs(projection.M22) * area.Height / 2;
        (Width, Height) = (area.Width, area.Height);
    }

    public Vector3 Position { get; }

    public Matrix4x4 ViewProjection { get; }

    public Frustum Frustum { get; }

    public bool IsMirrored { get; }

    public bool IsOrthographic { get; }

    /// <summary>The width of the picture in pixels.</summary>
    public float Width { get; }

    /// <summary>The height of the picture in pixels.</summary>
    public float Height { get; }

    /// <summary>How many pixels a length covers at that distance.</summary>
    public float PixelsOf(float length, float distance) => length * _pixelsPerMetre / (IsOrthographic ? 1 : distance);
}
