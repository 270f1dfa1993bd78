namespace Runtime.BCF;

/// <summary>The root of a topic's own file.</summary>
public sealed class Markup
{
    public Header? Header { get; set; }

    public Topic Topic { get; set; } = new();
}
