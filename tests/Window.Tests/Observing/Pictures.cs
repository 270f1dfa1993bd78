using SkiaSharp;

namespace Window.Tests;

/// <summary>
/// Reads the pixels of a picture that a walk took. The picture library reads whatever it is asked for without a check,
/// and a point off the picture (a document that crosses the window's edge, which is what the walks look for) would
/// read memory that is not the picture's and end the whole test process: every read goes through here.
/// </summary>
internal static class Pictures
{
    public static SKBitmap Open(string path) =>
        SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} cannot be read as a picture.");

    /// <summary>How light the pixel is, from 0 to 1; null where the point lies off the picture.</summary>
    public static float? LuminanceAt(this SKBitmap picture, int x, int y)
    {
        if ((uint)x >= (uint)picture.Width || (uint)y >= (uint)picture.Height)
        {
            return null;
        }

        var color = picture.GetPixel(x, y);
        return ((0.2126f * color.Red) + (0.7152f * color.Green) + (0.0722f * color.Blue)) / 255;
    }
}
