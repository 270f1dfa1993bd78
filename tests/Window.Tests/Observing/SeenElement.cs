namespace Window.Tests;

/// <summary>Where an element is laid out in its panel, and where its corners are seen in the window.</summary>
/// <param name="TopLeft">In pixels from the window's top left.</param>
internal readonly record struct SeenElement(Vector2 Position, Vector2 Size, Vector2 TopLeft, Vector2 BottomRight)
{
    // Where a corner is seen comes through the camera's projection, which rounding may shift by a hair.
    private const float SeenPixels = 0.5f;

    /// <summary>
    /// Whether a press aimed at the one lands on the other just as well: the same layout, seen in the same place.
    /// </summary>
    public bool IsWhere(SeenElement other) => (Position, Size) == (other.Position, other.Size)
        && Vector2.Distance(TopLeft, other.TopLeft) <= SeenPixels
        && Vector2.Distance(BottomRight, other.BottomRight) <= SeenPixels;

    public override string ToString() => $"laid out at {Position} {Size}, seen from {TopLeft} to {BottomRight}";
}
