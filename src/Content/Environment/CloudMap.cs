/*
 * Sums five lattices of random values, each twice as fine and half as strong as the one before,
 * into one texture that is made once and then shared.
 */
using Engine;
using Engine.Graphics;

namespace Content;

/// <summary>The density of the sky's clouds: layers of smooth noise that repeat without a seam.</summary>
internal static class CloudMap
{
    private const int Size = 256;
    private const int CoarsestCells = 6;
    private const int Octaves = 5;
    /// <summary>
    /// A fixed seed gives the same clouds in each run.
    /// </summary>
    private const int Seed = 11;

    public static Texture2D Texture { get; } = Generate();

    private static Texture2D Generate()
    {
        var random = new Random(Seed);
        // The array is needed: a lazy sequence would draw new random values for each pixel.
        var lattices = Enumerable.Range(0, Octaves)
            .Select(octave => Grey(CoarsestCells << octave, (_, _) => random.NextSingle()))
            .ToArray();
        return Grey(Size, (x, y) =>
        {
            // The weights 0.52, 0.26 and so on add up to 1.0075, which about fills the range of
            // R8.
            var (sum, weight) = (0f, 0.52f);
            foreach (var lattice in lattices)
            {
                sum += weight * SmoothSample(lattice, new Vector2(x, y) / Size);
                weight /= 2;
            }

            return sum;
        });
    }

    private static Texture2D Grey(int size, Func<int, int, float> valueAt) =>
        new Texture2D(size, size, TextureFormat.R8).Fill((x, y) => new Color(valueAt(x, y), 0, 0));

    private static float SmoothSample(Texture2D lattice, Vector2 uv)
    {
        var point = uv * lattice.Width;
        var cell = Vector2.Truncate(point);
        var within = point - cell;
        // Easing flattens the blend at lattice points, hiding the creases of plain bilinear
        // sampling; 0.25 becomes 0.156.
        var eased = within * within * (new Vector2(3) - 2 * within);
        return lattice.SampleBilinear((cell + eased + new Vector2(0.5f)) / lattice.Width).R;
    }
}
