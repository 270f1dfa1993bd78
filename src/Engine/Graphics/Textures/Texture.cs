namespace Engine.Graphics;

/// <summary>A picture that shaders can read. Its rows run from the bottom to the top.</summary>
public abstract class Texture : Resource
{
    /// <summary>The longest side that every device supports.</summary>
    public const int MaxSize = 16384;

    private protected Texture(int width, int height, TextureFormat format, bool isSrgb)
    {
        if (width is < 1 or > MaxSize || height is < 1 or > MaxSize)
        {
            throw new ArgumentException($"A texture cannot measure {width} by {height} pixels.");
        }

        (Width, Height, Format, IsSrgb) = (width, height, format, isSrgb && format.AllowsSrgb);
    }

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    /// <summary>Whether the pixels are sRGB-encoded, and so are decoded when a shader reads them.</summary>
    public bool IsSrgb { get; }

    public TextureWrap Wrap { get; set; }

    /// <summary>Whether reading blends neighbouring pixels.</summary>
    public bool IsFiltered { get; set; } = true;

    /// <summary>
    /// True for the pipeline's own textures, which <see cref="GraphicsDevice.ObjectCount"/> leaves out.
    /// </summary>
    internal bool BelongsToPipeline { get; init; }

    internal GpuTexture? Gpu { get; set; }

    protected override void OnDestroy() => Gpu?.Dispose();
}
