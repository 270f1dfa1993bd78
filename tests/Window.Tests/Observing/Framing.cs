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
    /// Waits for the documents to come to rest and for the window to show them, saves the picture, and fails if a
    /// document crosses the window's edge, either by where its corners are seen or by where its dark panel is drawn.
    /// </summary>
    public static void AllInside(User user, string path, string stage)
    {
        var seen = AtRest(user);
        var window = user.WindowSize;
        Assert.NotEmpty(seen);

        // The program answers as soon as it has handed a frame over, and the screen may show that frame a little
        // later, the more so on a busy machine; a document that has just opened is looked for until it shows there.
        // The first picture that lacks it is kept beside the one that shows it.
        (float Inside, float Outside)[] darkness = [];
        var early = Path.ChangeExtension(path, ".not-yet-shown.png");
        try
        {
            user.Repeat(() =>
            {
                user.SavePicture(path);
                darkness = Darkness(path, window, seen);
                var isShown = darkness.All(share => share.Inside > share.Outside + DarkerByAtLeast);
                if (!isShown && !File.Exists(early))
                {
                    File.Copy(path, early);
                }

                return isShown;
            });
        }
        catch (TimeoutException)
        {
            // Said below, document by document.
        }

        foreach (var (document, (inside, outside)) in seen.Zip(darkness))
        {
            var where = $"{document.Name} at {stage}, from {document.Min} to {document.Max} in a window of {window}";
            Assert.True(document.IsInFront, $"{where} lies partly behind the eye");
            Assert.True(
                document.Min.X >= 0 && document.Min.Y >= 0 && document.Max.X <= window.X && document.Max.Y <= window.Y,
                $"{where} crosses the window's edge");
            Assert.True(
                inside > outside + DarkerByAtLeast, $"{where} is not drawn there: {inside} dark, {outside} around");
        }
    }

    /// <summary>Where the documents are seen once they have stayed put for two answers, and never none.</summary>
    private static SeenDocument[] AtRest(User user)
    {
        SeenDocument[] seen = [];
        user.Repeat(() =>
        {
            var before = seen;
            seen = user.Get(() => Documents.Shown);
            return seen.Length > 0 && before.Length == seen.Length && before.Zip(seen).All(pair =>
                Vector2.Distance(pair.First.Min, pair.Second.Min) < RestingPixels
                && Vector2.Distance(pair.First.Max, pair.Second.Max) < RestingPixels);
        });
        return seen;
    }

    /// <summary>The share of dark pixels inside each document, and in the rest of the window around them all.</summary>
    // The picture is of the whole screen, of which the window is the top left.
    private static (float Inside, float Outside)[] Darkness(string path, Vector2 window, SeenDocument[] seen)
    {
        using var picture = Pictures.Open(path);
        var outside = DarkShare(picture, Vector2.Zero, window, except: seen);
        return [.. seen.Select(document => (DarkShare(picture, document.Min, document.Max, except: []), outside))];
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

                if (picture.LuminanceAt(x, y) is not { } luminance)
                {
                    continue;
                }

                (dark, all) = (dark + (luminance < DarkLuminance ? 1 : 0), all + 1);
            }
        }

        return all == 0 ? 0 : dark / (float)all;
    }
}
