namespace Engine.UI;

/// <summary>A line of a markup file.</summary>
internal sealed record SourceLocation(string File, int Line)
{
    public SourceException Error(string problem, Exception? cause = null) => new(File, Line, problem, cause);
}
