using SkiaSharp;

namespace Window.Tests;

/// <summary>Looks at pictures of the window for a document that crosses its edge or is not drawn where it is seen.</summary>
internal static class Framing
{
    // Documents are dark panels over a light room; the share of dark pixels tells where one is drawn.
    private const float DarkLuminance = 0.3f;
    private const float DarkerByAtLeast = 0.2f;
    private const float RestingPixels = 0.5f;

    /// <summary>
    /// Waits for the documents to come to rest, saves the picture, and fails if a document crosses the window's edge,
    /// either by where its corners are seen or by where its dark panel is drawn.
    /// </summary>
    public static void AllInside(User user, string path, string stage)
    {
        SeenDocument[] seen = [];
        user.Repeat(() =>
        {
            var before = seen;
            seen = user.Get(() => Documents.Shown);
            return before.Length == seen.Length && before.Zip(seen).All(pair =>
                Vector2.Distance(pair.First.Min, pair.Second.Min) < RestingPixels
                && Vector2.Distance(pair.First.Max, pair.Second.Max) < RestingPixels);
        });

        user.SavePicture(path);
        var window = user.WindowSize;
        Assert.NotEmpty(seen);
        using var picture = SKBitmap.Decode(path);
        var outside = DarkShare(picture, Vector2.Zero, window, except: seen);
        foreach (var document in seen)
        {
            var where = $"{document.Name} at {stage}, from {document.Min} to {document.Max} in a window of {window}";
            Assert.True(document.IsInFront, $"{where} lies partly behind the eye");
            Assert.True(
                document.Min.X >= 0 && document.Min.Y >= 0 && document.Max.X <= window.X && document.Max.Y <= window.Y,
                $"{where} crosses the window's edge");
            var inside = DarkShare(picture, document.Min, document.Max, except: []);
            Assert.True(
                inside > outside + DarkerByAtLeast, $"{where} is not drawn there: {inside} dark, {outside} around");
        }
    }

    /// <summary>The share of dark pixels in the area of the window, leaving out the rectangles given.</summary>
    private static float DarkShare(SKBitmap picture, Vector2 from, Vector2 to, SeenDocument[] except)
    {
        const int Stride = 4;

        var (dark, all) = (0, 0);
        for (var y = (int)MathF.Ceiling(from.Y); y < (int)to.Y; y += Stride)
        {
            for (var x = (int)MathF.Ceiling(from.X); x < (int)to.X; x += Stride)
            {
                var pixel = new Vector2(x, y);
                if (except.Any(document => pixel == Vector2.Clamp(pixel, document.Min, document.Max)))
                {
                    continue;
                }

                var color = picture.GetPixel(x, y);
                var luminance = ((0.2126f * color.Red) + (0.7152f * color.Green) + (0.0722f * color.Blue)) / 255;
                (dark, all) = (dark + (luminance < DarkLuminance ? 1 : 0), all + 1);
            }
        }

        return all == 0 ? 0 : dark / (float)all;
    }
}
