namespace Engine.Graphics;

/// <summary>The faces of a cube texture, by the direction in which each lies.</summary>
public enum CubeFace
{
    PositiveX,
    NegativeX,
    PositiveY,
    NegativeY,
    PositiveZ,
    NegativeZ,
}
