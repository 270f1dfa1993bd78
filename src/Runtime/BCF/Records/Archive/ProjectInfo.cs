namespace Runtime.BCF;

/// <summary>The root of the archive's project file.</summary>
public sealed class ProjectInfo
{
    public Project? Project { get; set; }
}
