namespace Engine.Graphics;

/// <summary>
/// Whether cameras leave out what walls and floors hide, which they find in a coarse depth picture drawn on the
/// processor from the large, simple surfaces in view. It is on unless turned off, which is for measuring.
/// </summary>
public static class OcclusionCulling
{
    public static bool IsEnabled { get; set; } = true;

    /// <summary>What the last view left out, of the renderers that it found in its frustum.</summary>
    public static (int Hidden, int InFrustum) LastView { get; internal set; }
}
