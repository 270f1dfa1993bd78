namespace Engine.Graphics;

/// <summary>A texture that lives on the device, where cameras, command buffers and compute shaders write it.</summary>
public sealed partial class RenderTexture : Texture
{
    /// <param name="isSrgb">Must be false for a texture that a compute shader writes.</param>
    public RenderTexture(int width, int height, TextureFormat format = TextureFormat.Rgba32, bool isSrgb = true)
        : base(width, height, format, isSrgb) => Wrap = TextureWrap.Clamp;

    public bool IsCube { get; init; }

    /// <summary>Whether command buffers test depth when they draw into it. Cameras always do.</summary>
    public bool HasDepth { get; init; }

    /// <summary>With more than one, cameras draw into it with as many samples a pixel as the device affords.</summary>
    public int Samples { get; init; } = 1;

    /// <summary>Frees the device's memory. The texture stays usable, and is empty when next used.</summary>
    public void Release() => Gpu?.Dispose();
}
