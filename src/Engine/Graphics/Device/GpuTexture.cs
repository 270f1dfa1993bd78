/*
 * Keeps an OpenGL copy of an engine texture in step with it. Callers go through Of, which
 * allocates storage once, uploads pixels when a Texture2D's version has moved on, and sets
 * wrapping and filtering when they differ from the last pair set. The GL calls that edit or read a
 * texture address it by target, not by name, so each group of them follows a call to EditTexture.
 * Delete makes the device state forget the name before it is freed.
 */
using Silk.NET.OpenGL;

namespace Engine.Graphics;

/// <summary>A texture's storage on the device.</summary>
internal sealed unsafe class GpuTexture : GpuObject
{
    private const float Anisotropy = 8;

    private readonly bool _hasMips;
    /// <summary>
    /// Null until the first SetSampling. Null equals no pair, so Of sets the sampling of a new
    /// texture whatever its values are.
    /// </summary>
    private (TextureWrap Wrap, bool IsFiltered)? _sampling;
    /// <summary>
    /// The Texture2D version last uploaded; -1 means none, which Upload takes as the sign to send
    /// every row. It stays -1 for a render texture.
    /// </summary>
    private int _version = -1;

    /// <summary>
    /// Allocates immutable storage, so size, format and level count are fixed for this object's
    /// life. Pixels follow later, through Upload.
    /// </summary>
    private GpuTexture(Device device, Texture texture)
        : base(device, isCounted: !texture.BelongsToPipeline)
    {
        var (gl, width, height) = (device.Gl, (uint)texture.Width, (uint)texture.Height);
        Name = gl.GenTexture();
        Target = texture switch
        {
            RenderTexture { IsCube: true } => TextureTarget.TextureCubeMap,
            RenderTexture { StoredSamples: > 1 } => TextureTarget.Texture2DMultisample,
            _ => TextureTarget.Texture2D,
        };
        StorageFormat = StorageFormatOf(texture);
        _hasMips = texture is Texture2D { HasMips: true };

        device.State.EditTexture(this);
        if (texture is RenderTexture { StoredSamples: > 1 and var samples })
        {
            // A multisampled texture has a single level, and its target rejects sampler parameters
            // such as the compare mode, hence the early return.
            gl.TexStorage2DMultisample(Target, (uint)samples, StorageFormat, width, height, true);
            return;
        }

        // A full chain halves the longer side down to 1: for 1024 × 512, Log2 gives 10, so there
        // are 11 levels.
        gl.TexStorage2D(Target, _hasMips ? uint.Log2(Math.Max(width, height)) + 1 : 1, StorageFormat, width, height);
        if (texture.Format == TextureFormat.Depth)
        {
            // Lookups through a shadow sampler then return the result of a depth comparison
            // instead of the depth.
            Set(GLEnum.TextureCompareMode, GLEnum.CompareRefToTexture);
        }
        else if (texture.Format == TextureFormat.R8)
        {
            // Green and blue read the red channel too, so a stored 0.5 is sampled as the grey
            // (0.5, 0.5, 0.5, 1).
            Set(GLEnum.TextureSwizzleG, GLEnum.Red);
            Set(GLEnum.TextureSwizzleB, GLEnum.Red);
        }
    }

    public uint Name { get; }

    public TextureTarget Target { get; }

    public SizedInternalFormat StorageFormat { get; }

    /// <summary>The texture's copy on the device, which is made or brought up to date first.</summary>
    public static GpuTexture Of(Device device, Texture texture)
    {
        ObjectDisposedException.ThrowIf(texture.IsDestroyed, texture);
        // A dead copy is replaced by one without version or sampling, so the checks below fill it
        // from scratch.
        if (texture.Gpu is not { IsAlive: true } gpu)
        {
            texture.Gpu = gpu = new GpuTexture(device, texture);
        }

        if (texture is Texture2D picture && picture.Version != gpu._version)
        {
            using var timing = FrameStages.Measure(FrameStage.Uploads);
            gpu.Upload(picture);
        }

        if (gpu._sampling != (texture.Wrap, texture.IsFiltered) && gpu.Target != TextureTarget.Texture2DMultisample)
        {
            gpu.SetSampling(texture.Wrap, texture.IsFiltered);
        }

        return gpu;
    }

    /// <summary>
    /// Describes pixels in memory, which may differ from the storage: Rgb24 is handed over as three
    /// bytes but stored as RGBA, with alpha read as 1.
    /// </summary>
    public static (PixelFormat Channels, PixelType Type) LayoutOf(TextureFormat format) => format switch
    {
        TextureFormat.R8 => (PixelFormat.Red, PixelType.UnsignedByte),
        TextureFormat.Rgb24 => (PixelFormat.Rgb, PixelType.UnsignedByte),
        TextureFormat.Rgba32 => (PixelFormat.Rgba, PixelType.UnsignedByte),
        TextureFormat.RgbaHalf => (PixelFormat.Rgba, PixelType.HalfFloat),
        TextureFormat.RgbaFloat => (PixelFormat.Rgba, PixelType.Float),
        _ => (PixelFormat.DepthComponent, PixelType.Float),
    };

    /// <summary>The target that names one image: the face of a cube, or else the texture itself.</summary>
    public TextureTarget ImageTarget(CubeFace face) =>
        Target == TextureTarget.TextureCubeMap ? TextureTarget.TextureCubeMapPositiveX + (int)face : Target;

    /// <summary>Reads into memory or, if a pixel pack buffer is bound, to that offset in it.</summary>
    public void Read(TextureFormat format, CubeFace face, void* destination)
    {
        // The format is the caller's choice and the driver converts to it. The destination needs
        // room for all of level 0 of the face.
        var (channels, type) = LayoutOf(format);
        Device.State.EditTexture(this);
        Device.Gl.GetTexImage(ImageTarget(face), 0, channels, type, destination);
    }

    protected override void Delete()
    {
        // GL may hand a deleted name out again, so a binding still remembered under it could be
        // mistaken for the next texture's.
        Device.State.ForgetTexture(Name);
        Device.Gl.DeleteTexture(Name);
    }

    /// <summary>
    /// IsSrgb matters only in the last arm, for the 8-bit colour formats; the others are stored as
    /// they are.
    /// </summary>
    private static SizedInternalFormat StorageFormatOf(Texture texture) => texture.Format switch
    {
        TextureFormat.R8 => SizedInternalFormat.R8,
        TextureFormat.RgbaHalf => SizedInternalFormat.Rgba16f,
        TextureFormat.RgbaFloat => SizedInternalFormat.Rgba32f,
        TextureFormat.Depth => SizedInternalFormat.DepthComponent32f,
        _ => texture.IsSrgb ? SizedInternalFormat.Srgb8Alpha8 : SizedInternalFormat.Rgba8,
    };

    private void Upload(Texture2D texture)
    {
        // Has to be read before _version is overwritten below.
        var isFirst = _version < 0;
        var changed = texture.TakeChangedRows();
        var (first, end) = isFirst ? (0, texture.Height) : changed;
        var (channels, type) = LayoutOf(texture.Format);
        _version = texture.Version;
        Device.State.EditTexture(this);
        // Sends rows first up to but not including end. With rows 2 to 5 and 16 bytes a row, three
        // rows go to y = 2, read from byte 32 on.
        Device.Gl.TexSubImage2D(
            Target, 0, 0, first, (uint)texture.Width, (uint)(end - first), channels, type,
            texture.Data[(first * texture.RowBytes)..]);
        if (!_hasMips)
        {
            return;
        }

        // A software driver makes the levels on this thread, one small drawing after another, and slowly; at the start
        // a whole scene's textures arrive at once. Later changes are few, and mostly touch some rows.
        if (isFirst && MipChain.CanBuild(texture.Format))
        {
            MipChain.Build(
                texture.Pixels, texture.Width, texture.Height, texture.Format, texture.IsSrgb,
                (level, width, height, pixels) => Device.Gl.TexSubImage2D(
                    Target, level, 0, 0, (uint)width, (uint)height, channels, type, pixels));
        }
        else
        {
            // Derives every smaller level from level 0, so it has to come after the rows are sent,
            // however few they were.
            Device.Gl.GenerateMipmap(Target);
        }
    }

    private void SetSampling(TextureWrap wrap, bool isFiltered)
    {
        _sampling = (wrap, isFiltered);
        var edges = wrap switch
        {
            TextureWrap.Clamp => GLEnum.ClampToEdge,
            TextureWrap.Mirror => GLEnum.MirroredRepeat,
            _ => GLEnum.Repeat,
        };
        var filter = isFiltered ? GLEnum.Linear : GLEnum.Nearest;

        // In software, blending two levels doubles the cost of every sample, and anisotropy multiplies it.
        var mipFilter = Device.IsSoftware ? GLEnum.LinearMipmapNearest : GLEnum.LinearMipmapLinear;
        Device.State.EditTexture(this);
        Set(GLEnum.TextureWrapS, edges);
        Set(GLEnum.TextureWrapT, edges);
        Set(GLEnum.TextureMagFilter, filter);
        // Only shrinking can use mip levels. A texture with mips therefore blends texels when
        // shrunk even if isFiltered is false, which then affects magnification alone.
        Set(GLEnum.TextureMinFilter, _hasMips ? mipFilter : filter);
        if (_hasMips && !Device.IsSoftware)
        {
            Device.Gl.TexParameter(Target, GLEnum.TextureMaxAnisotropy, Anisotropy);
        }
    }

    /// <summary>
    /// Acts on whichever texture is bound to the target, so EditTexture must come first.
    /// </summary>
    private void Set(GLEnum parameter, GLEnum value) => Device.Gl.TexParameter(Target, parameter, (int)value);
}
