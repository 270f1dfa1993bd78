namespace Engine.Graphics;

/// <summary>Meshes that the pipeline itself draws.</summary>
internal static class Primitives
{
    /// <summary>One triangle, in clip space, that covers the whole viewport.</summary>
    public static Mesh FullScreen { get; } = new()
    {
        Positions = [new(-1, -1, 0), new(-1, 3, 0), new(3, -1, 0)],
        Indices = [0, 1, 2],
    };
}
