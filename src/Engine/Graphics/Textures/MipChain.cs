namespace Engine.Graphics;

/// <summary>The smaller levels of a picture, each pixel the mean of the two by two below it in the level above.</summary>
internal static class MipChain
{
    // Finer than a byte of sRGB resolves near black, where its steps are smallest.
    private const int LinearSteps = 1 << 14;

    private static readonly float[] ToLinear = BuildToLinear();
    private static readonly byte[] ToSrgb = BuildToSrgb();

    public static bool CanBuild(TextureFormat format) =>
        format is TextureFormat.Rgba32 or TextureFormat.Rgb24 or TextureFormat.R8;

    /// <summary>How many levels a full chain has, the largest among them, as the device stores it.</summary>
    public static int LevelCount(int width, int height) => (int)uint.Log2((uint)Math.Max(width, height)) + 1;

    /// <summary>
    /// The levels below the largest, in order. Each halves the edges of the one above, rounding down, and an edge of
    /// one pixel stays one, as the device sizes them. Colour is averaged as light, not as its sRGB code, so that a
    /// fine pattern keeps its brightness from afar.
    /// </summary>
    public static byte[][] Build(byte[] pixels, int width, int height, TextureFormat format, bool isSrgb)
    {
        var channels = format.BytesPerPixel;
        var coloured = isSrgb && channels >= 3 ? 3 : 0;
        var levels = new byte[LevelCount(width, height) - 1][];
        var (source, sourceWidth, sourceHeight) = (pixels, width, height);
        for (var level = 0; level < levels.Length; level++)
        {
            var (targetWidth, targetHeight) = (Math.Max(1, sourceWidth / 2), Math.Max(1, sourceHeight / 2));
            var target = new byte[targetWidth * targetHeight * channels];
            for (var y = 0; y < targetHeight; y++)
            {
                var (rowA, rowB) = (Math.Min(2 * y, sourceHeight - 1), Math.Min(2 * y + 1, sourceHeight - 1));
                for (var x = 0; x < targetWidth; x++)
                {
                    var (columnA, columnB) = (Math.Min(2 * x, sourceWidth - 1), Math.Min(2 * x + 1, sourceWidth - 1));
                    var (a, b) = ((rowA * sourceWidth + columnA) * channels, (rowA * sourceWidth + columnB) * channels);
                    var (c, d) = ((rowB * sourceWidth + columnA) * channels, (rowB * sourceWidth + columnB) * channels);
                    var into = (y * targetWidth + x) * channels;
                    for (var channel = 0; channel < channels; channel++)
                    {
                        var (pa, pb, pc, pd) =
                            (source[a + channel], source[b + channel], source[c + channel], source[d + channel]);
                        target[into + channel] = channel < coloured
                            ? ToSrgb[(int)(((ToLinear[pa] + ToLinear[pb] + ToLinear[pc] + ToLinear[pd]) * (LinearSteps - 1) / 4) + 0.5f)]
                            : (byte)((pa + pb + pc + pd + 2) / 4);
                    }
                }
            }

            levels[level] = target;
            (source, sourceWidth, sourceHeight) = (target, targetWidth, targetHeight);
        }

        return levels;
    }

    private static float[] BuildToLinear() =>
        [.. Enumerable.Range(0, 256).Select(code => new Color(code / 255f, 0, 0).Linear.R)];

    private static byte[] BuildToSrgb() =>
        [.. Enumerable.Range(0, LinearSteps).Select(step => Color.ToByte(new Color(step / (float)(LinearSteps - 1), 0, 0).Srgb.R))];
}
