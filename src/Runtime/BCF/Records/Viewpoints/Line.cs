namespace Runtime.BCF;

/// <summary>A line drawn into a view.</summary>
public sealed class Line
{
    public Point? StartPoint { get; set; }

    public Point? EndPoint { get; set; }
}
