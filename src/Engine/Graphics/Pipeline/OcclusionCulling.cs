namespace Engine.Graphics;

/// <summary>
/// Whether cameras leave out what walls and floors hide, which they find in a coarse depth picture drawn on the
/// processor from the large, simple surfaces in view. It is on unless turned off, which is for measuring.
/// </summary>
public static class OcclusionCulling
{
    public static bool IsEnabled { get; set; } = true;

    /// <summary>
    /// Whether a renderer is drawn into the coarse depth picture when it is near and large on the screen, as walls,
    /// floors and doors are; whatever joins such surfaces into larger meshes should leave them as they are.
    /// </summary>
    public static bool MayHide(MeshRenderer renderer) =>
        renderer.Mesh is { } mesh && OcclusionCuller.MayHide(renderer, mesh);

    /// <summary>What the last view left out, of the renderers that it found in its frustum.</summary>
    public static (int Hidden, int InFrustum) LastView { get; internal set; }

    /// <summary>Whether each view lists the renderers in its frustum, for pictures of what culling does.</summary>
    public static bool ListsRenderers { get; set; }

    /// <summary>The renderers that the last view left out, while <see cref="ListsRenderers"/> is set.</summary>
    public static IReadOnlyList<Renderer> LastHidden => Hidden;

    /// <summary>The renderers that the last view drew of those in its frustum, while listing.</summary>
    public static IReadOnlyList<Renderer> LastKept => Kept;

    internal static List<Renderer> Hidden { get; } = [];

    internal static List<Renderer> Kept { get; } = [];
}
