namespace Engine.Graphics;

/// <summary>The shape of a light. The numbers are stored in documents.</summary>
public enum LightKind
{
    Spot = 0,
    Directional = 1,
    Point = 2,

    // These are kept as they were stored. Areas and tubes shine like points, pyramids and boxes like spots.
    Rectangle = 3,
    Disc = 4,
    Pyramid = 5,
    Box = 6,
    Tube = 7,
}
