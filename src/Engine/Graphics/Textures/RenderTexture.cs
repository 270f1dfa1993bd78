namespace Engine.Graphics;

/// <summary>
/// A texture that lives on the device, where cameras, command buffers and compute shaders write it. Its content is
/// undefined until they have.
/// </summary>
public sealed class RenderTexture : Texture
{
    private RenderTexture? _depthBuffer;

    /// <param name="isSrgb">
    /// Cameras write finished pictures into an sRGB texture and linear light into any other. Compute shaders can write
    /// only the others.
    /// </param>
    public RenderTexture(int width, int height, TextureFormat format = TextureFormat.Rgba32, bool isSrgb = true)
        : base(width, height, format, isSrgb) => Wrap = TextureWrap.Clamp;

    public bool IsCube { get; init; }

    /// <summary>Whether command buffers test depth when they draw into it. Cameras always do.</summary>
    public bool HasDepth { get; init; }

    /// <summary>With more than one, cameras draw into it with <see cref="AntiAliasing.Best"/>.</summary>
    public int Samples { get; init; } = 1;

    /// <summary>Whether the texture holds memory on the device.</summary>
    public bool IsCreated => Gpu is { IsAlive: true };

    /// <summary>The samples that the storage itself has; more than one only within the pipeline.</summary>
    internal int StoredSamples { get; init; } = 1;

    internal RenderTexture? DepthBuffer => HasDepth
        ? _depthBuffer ??= new RenderTexture(Width, Height, TextureFormat.Depth) { BelongsToPipeline = true }
        : null;

    /// <summary>Takes the device's memory now rather than on first use; false when there is no device.</summary>
    public bool Create()
    {
        if (GraphicsDevice.IsOpen)
        {
            using var scope = GraphicsDevice.Enter();
            GpuTexture.Of(scope.Device, this);
        }

        return IsCreated;
    }

    /// <summary>Frees the device's memory. The texture stays usable, but loses its content.</summary>
    public void Release()
    {
        Gpu?.Dispose();
        _depthBuffer?.Release();
    }

    /// <summary>Waits for the device and copies the pixels, converted to the format, into a new texture.</summary>
    public unsafe Texture2D ReadPixels(TextureFormat format = TextureFormat.Rgba32, CubeFace face = default)
    {
        var copy = new Texture2D(Width, Height, format, hasMips: false, IsSrgb);
        using var scope = GraphicsDevice.Enter();
        fixed (byte* pixels = copy.Data)
        {
            GpuTexture.Of(scope.Device, this).Read(format, face, pixels);
        }

        return copy;
    }

    protected override void OnDestroy() => Release();
}
