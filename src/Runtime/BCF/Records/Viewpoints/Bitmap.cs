/*
 * Places the picture named by Reference using a location, two directions and a height, with
 * vectors in the archive's axes.
 */
namespace Runtime.BCF;

/// <summary>A picture placed in a view.</summary>
public sealed class Bitmap
{
    public BitmapFormat Format { get; set; }

    public string? Reference { get; set; }

    public Point? Location { get; set; }

    public Direction? Normal { get; set; }

    public Direction? Up { get; set; }

    public double Height { get; set; }
}
