namespace Samples;

/// <summary>A hole in a wall. From the middle of its sill, its x runs along the wall and its z into it.</summary>
/// <param name="Heading">The way that someone looks who faces it from the room, in degrees from z towards x.</param>
internal sealed record Opening(Vector3 Sill, float Heading, float Width, float Height, float Depth)
{
    public bool IsWindow { get; init; }

    public Vector3 Angles => new(0, Heading, 0);

    public Bounds Space =>
        new Bounds(new Vector3(-Width / 2, 0, 0), new Vector3(Width / 2, Height, Depth)).Transformed(ToWorld);

    /// <summary>The corners of its outer end, in turn.</summary>
    public Vector3[] Corners =>
    [
        .. new Vector2[] { new(-0.5f, 0), new(-0.5f, 1), new(0.5f, 1), new(0.5f, 0) }
            .Select(corner => Vector3.Transform(new Vector3(corner.X * Width, corner.Y * Height, Depth), ToWorld)),
    ];

    private Matrix4x4 ToWorld => Matrix4x4.Compose(Sill, Quaternion.Euler(Angles), Vector3.One);
}
