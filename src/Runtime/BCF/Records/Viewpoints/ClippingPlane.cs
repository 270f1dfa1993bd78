namespace Runtime.BCF;

/// <summary>A plane that cuts the model in a view.</summary>
public sealed class ClippingPlane
{
    public Point? Location { get; set; }

    public Direction? Direction { get; set; }
}
