namespace Engine.Graphics;

/// <summary>One way of drawing, which a camera chooses by its <see cref="Camera.RendererIndex"/>.</summary>
public sealed class RendererSetup
{
    /// <summary>Narrows the camera's culling mask.</summary>
    public LayerMask Layers { get; init; } = LayerMask.All;

    /// <summary>
    /// Whether the scene's lights shine; without them there is only ambient light, the same everywhere.
    /// </summary>
    public bool UsesLights { get; init; } = true;

    public List<RendererFeature> Features { get; } = [];
}
