using Engine;

namespace Runtime.Player;

/// <summary>
/// The arrays that a growing ribbon writes into, kept from stroke to stroke so that a frame of spraying allocates
/// nothing. A mesh draws all of an array, so the room beyond the rows is filled with nothing that shows.
/// </summary>
internal sealed class RibbonBuffers
{
    public const int Columns = 3;
    public const int IndicesPerRow = (Columns - 1) * 6;

    // Room for a short stroke; a longer one doubles it, and the next strokes keep what it grew to.
    private const int FirstRows = 64;

    public Vector3[] Positions { get; private set; } = [];

    public Vector2[] Uvs { get; private set; } = [];

    public Color[] Colors { get; private set; } = [];

    public int[] Indices { get; private set; } = [];

    /// <summary>Makes room for this many rows, keeping what is written and colouring what is new.</summary>
    public void Reserve(int rows, Color color)
    {
        var capacity = Positions.Length / Columns;
        if (rows <= capacity)
        {
            return;
        }

        capacity = Math.Max(FirstRows, capacity);
        while (capacity < rows)
        {
            capacity *= 2;
        }

        var (positions, uvs, indices) = (Positions, Uvs, Indices);
        Array.Resize(ref positions, capacity * Columns);
        Array.Resize(ref uvs, capacity * Columns);
        Array.Resize(ref indices, Math.Max(0, capacity - 1) * IndicesPerRow);
        (Positions, Uvs, Indices) = (positions, uvs, indices);
        Colors = new Color[capacity * Columns];
        Array.Fill(Colors, color);
    }

    public void Paint(Color color) => Array.Fill(Colors, color);
}
