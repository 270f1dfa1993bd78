using System.Buffers;

namespace Engine.Graphics;

/// <summary>The smaller levels of a picture, each pixel the mean of the two by two below it in the level above.</summary>
internal static class MipChain
{
    // Finer than a byte of sRGB resolves near black, where its steps are smallest.
    private const int LinearSteps = 1 << 14;

    // A smaller level is made sooner on one thread than handed out among several.
    private const int LeastPixelsShared = 1 << 15;

    private static readonly float[] ToLinear = BuildToLinear();
    private static readonly byte[] ToSrgb = BuildToSrgb();

    /// <summary>Receives a level, which is valid only during the call.</summary>
    public delegate void LevelReceiver(int level, int width, int height, ReadOnlySpan<byte> pixels);

    public static bool CanBuild(TextureFormat format) =>
        format is TextureFormat.Rgba32 or TextureFormat.Rgb24 or TextureFormat.R8;

    /// <summary>How many levels a full chain has, the largest among them, as the device stores it.</summary>
    public static int LevelCount(int width, int height) => (int)uint.Log2((uint)Math.Max(width, height)) + 1;

    /// <summary>
    /// Makes the levels below the largest, in order, and hands each over as soon as it is made. Each halves the edges
    /// of the one above, rounding down, and an edge of one pixel stays one, as the device sizes them. Colour is
    /// averaged as light, not as its sRGB code, so that a fine pattern keeps its brightness from afar. Only two levels
    /// are held at a time, in borrowed memory, so that a texture costs nothing once it has been handed over.
    /// </summary>
    public static void Build(
        byte[] pixels, int width, int height, TextureFormat format, bool isSrgb, LevelReceiver receive)
    {
        var channels = format.BytesPerPixel;
        var coloured = isSrgb && channels >= 3 ? 3 : 0;
        var (firstWidth, firstHeight) = Halved(width, height);
        var (secondWidth, secondHeight) = Halved(firstWidth, firstHeight);

        // The levels take turns in the two: every level is smaller than the one two above it.
        byte[][] buffers =
        [
            ArrayPool<byte>.Shared.Rent(firstWidth * firstHeight * channels),
            ArrayPool<byte>.Shared.Rent(secondWidth * secondHeight * channels),
        ];
        try
        {
            var (source, sourceWidth, sourceHeight) = (pixels, width, height);
            for (var level = 1; level < LevelCount(width, height); level++)
            {
                var (targetWidth, targetHeight) = Halved(sourceWidth, sourceHeight);
                var target = buffers[(level - 1) % 2];
                var (from, to) = ((source, sourceWidth, sourceHeight), (target, targetWidth));
                if (targetWidth * targetHeight < LeastPixelsShared)
                {
                    for (var row = 0; row < targetHeight; row++)
                    {
                        HalveRow(from, to, row, channels, coloured);
                    }
                }
                else
                {
                    Parallel.For(0, targetHeight, row => HalveRow(from, to, row, channels, coloured));
                }

                receive(level, targetWidth, targetHeight, target.AsSpan(0, targetWidth * targetHeight * channels));
                (source, sourceWidth, sourceHeight) = (target, targetWidth, targetHeight);
            }
        }
        finally
        {
            Array.ForEach(buffers, buffer => ArrayPool<byte>.Shared.Return(buffer));
        }
    }

    private static (int Width, int Height) Halved(int width, int height) =>
        (Math.Max(1, width / 2), Math.Max(1, height / 2));

    private static void HalveRow(
        (byte[] Pixels, int Width, int Height) source, (byte[] Pixels, int Width) target, int row, int channels,
        int coloured)
    {
        var (rowA, rowB) = (Math.Min(2 * row, source.Height - 1), Math.Min(2 * row + 1, source.Height - 1));
        for (var x = 0; x < target.Width; x++)
        {
            var (columnA, columnB) = (Math.Min(2 * x, source.Width - 1), Math.Min(2 * x + 1, source.Width - 1));
            var (a, b) = ((rowA * source.Width + columnA) * channels, (rowA * source.Width + columnB) * channels);
            var (c, d) = ((rowB * source.Width + columnA) * channels, (rowB * source.Width + columnB) * channels);
            var into = (row * target.Width + x) * channels;
            for (var channel = 0; channel < channels; channel++)
            {
                var (pa, pb, pc, pd) = (source.Pixels[a + channel], source.Pixels[b + channel],
                    source.Pixels[c + channel], source.Pixels[d + channel]);
                target.Pixels[into + channel] = channel < coloured
                    ? ToSrgb[(int)((MeanLight(pa, pb, pc, pd) * (LinearSteps - 1)) + 0.5f)]
                    : (byte)((pa + pb + pc + pd + 2) / 4);
            }
        }
    }

    private static float MeanLight(byte a, byte b, byte c, byte d) =>
        (ToLinear[a] + ToLinear[b] + ToLinear[c] + ToLinear[d]) / 4;

    private static float[] BuildToLinear() =>
        [.. Enumerable.Range(0, 256).Select(code => new Color(code / 255f, 0, 0).Linear.R)];

    private static byte[] BuildToSrgb() =>
        [.. Enumerable.Range(0, LinearSteps).Select(
            step => Color.ToByte(new Color(step / (float)(LinearSteps - 1), 0, 0).Srgb.R))];
}
