namespace Engine.Graphics;

/// <summary>One way of drawing, which a camera chooses by its <see cref="Camera.RendererIndex"/>.</summary>
public sealed class RendererSetup
{
    /// <summary>Narrows the camera's culling mask.</summary>
    public LayerMask Layers { get; init; } = LayerMask.All;

    /// <summary>
    /// Makes the picture a quick sketch of the opaque things and the sky. Each thing is drawn with this material, in
    /// the "_BaseColor" and "_EmissionColor" that its own has on average.
    /// </summary>
    public Material? Substitute { get; init; }

    public List<RendererFeature> Features { get; } = [];
}
