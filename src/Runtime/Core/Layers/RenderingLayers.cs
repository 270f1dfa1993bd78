namespace Runtime;

/// <summary>The layers of renderers, by which a renderer feature picks what it draws.</summary>
public static class RenderingLayers
{
    public const int Default = 0;

    /// <summary>Surfaces on which nothing may be placed.</summary>
    public const int Blocked = 1;
}
