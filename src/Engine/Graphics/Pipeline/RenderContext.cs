namespace Engine.Graphics;

/// <summary>What a <see cref="RendererFeature"/> can do while a camera draws.</summary>
public readonly ref struct RenderContext
{
    private readonly CameraRenderer _renderer;

    internal RenderContext(CameraRenderer renderer) => _renderer = renderer;

    /// <summary>
    /// Draws the visible opaque renderers on any of the rendering layers again, with another material.
    /// </summary>
    public void RedrawOpaques(LayerMask renderingLayers, Material material) =>
        _renderer.RedrawOpaques(renderingLayers, material);
}
