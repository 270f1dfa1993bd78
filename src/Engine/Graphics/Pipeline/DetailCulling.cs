namespace Engine.Graphics;

/// <summary>
/// Whether cameras leave out small things far away, such as the furniture of distant flats seen through their
/// windows, each of which costs a draw and shows as a few pixels. It is on unless turned off, which is for measuring.
/// </summary>
public static class DetailCulling
{
    /// <summary>Nothing nearer to the viewer than this, in metres, is left out.</summary>
    public const float NearestDistance = 30;

    /// <summary>
    /// Beyond that distance, a thing is drawn only if the diagonal of its bounds covers at least this share of the
    /// picture's height: 16 pixels of 720. In a picture much smaller, such as a face of a light probe's cube, that is
    /// less than a pixel, below which nothing is drawn anyway.
    /// </summary>
    public const float SmallestShareOfHeight = 1 / 45f;

    public static bool IsEnabled { get; set; } = true;
}
