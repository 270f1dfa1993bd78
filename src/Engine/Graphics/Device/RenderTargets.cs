using Silk.NET.OpenGL;

namespace Engine.Graphics;

/// <summary>Directs drawing at render textures, copies between them, and lends out ones for work in between.</summary>
internal sealed class RenderTargets(Device device)
{
    private const int FramesKeptUnused = 30;
    private const FramebufferTarget Draw = FramebufferTarget.DrawFramebuffer;
    private const FramebufferTarget Read = FramebufferTarget.ReadFramebuffer;

    private readonly GL _gl = device.Gl;
    private readonly uint _drawFramebuffer = device.Gl.GenFramebuffer();
    private readonly uint _readFramebuffer = device.Gl.GenFramebuffer();
    private readonly Dictionary<ScratchKey, (RenderTexture Texture, long Frame)> _scratch = [];

    /// <summary>The format and samples of what is drawn into: the colour texture's, or the depth's where there is none.</summary>
    public (TextureFormat Format, int Samples) Bound { get; private set; }

    /// <summary>A texture with no defined content; the same one for the same arguments.</summary>
    /// <param name="slot">Tells apart textures of one kind that are needed at the same time.</param>
    public RenderTexture Scratch(int width, int height, TextureFormat format, int samples = 1, int slot = 0)
    {
        foreach (var (staleKey, stale) in _scratch)
        {
            if (Clock.FrameCount - stale.Frame > FramesKeptUnused)
            {
                stale.Texture.Destroy();
                _scratch.Remove(staleKey);
            }
        }

        var key = new ScratchKey(width, height, format, samples, slot);
        var texture = _scratch.GetValueOrDefault(key).Texture
            ?? new RenderTexture(width, height, format, isSrgb: false)
            {
                StoredSamples = samples,
                BelongsToPipeline = true,
            };
        _scratch[key] = (texture, Clock.FrameCount);
        return texture;
    }

    public void Bind(
        RenderTexture? color, RenderTexture? depth, CubeFace face = default, RenderTexture? secondColor = null)
    {
        _gl.BindFramebuffer(Draw, _drawFramebuffer);
        Attach(Draw, FramebufferAttachment.ColorAttachment0, color, face);
        Attach(Draw, FramebufferAttachment.ColorAttachment1, secondColor, face);
        Attach(Draw, FramebufferAttachment.DepthAttachment, depth, face);
        _gl.DrawBuffers(
        [
            color is null ? GLEnum.None : GLEnum.ColorAttachment0,
            secondColor is null ? GLEnum.None : GLEnum.ColorAttachment1,
        ]);
        var any = color ?? depth!;
        Bound = (any.Format, any.StoredSamples);
        SetViewport(new Rect(0, 0, any.Width, any.Height));
    }

    public void SetViewport(Rect area) => _gl.Viewport((int)area.X, (int)area.Y, (uint)area.Width, (uint)area.Height);

    /// <param name="color">Written as it is; null leaves the colours alone.</param>
    public void Clear(Color? color, bool clearsDepth)
    {
        var (r, g, b, a) = color.GetValueOrDefault();
        device.State.Apply(PassState.Opaque);
        _gl.ClearColor(r, g, b, a);
        _gl.Clear(
            (color is null ? 0 : ClearBufferMask.ColorBufferBit) | (clearsDepth ? ClearBufferMask.DepthBufferBit : 0));
    }

    /// <summary>Copies all of the source to an area of the target, or of the window when the target is null.</summary>
    public void Copy(RenderTexture source, RenderTexture? target, Rect area, CubeFace face = default)
    {
        if (target is null)
        {
            _gl.BindFramebuffer(Draw, 0);
        }
        else
        {
            Bind(target, null, face);
        }

        device.State.Apply(PassState.Opaque);
        _gl.BindFramebuffer(Read, _readFramebuffer);
        Attach(Read, FramebufferAttachment.ColorAttachment0, source, default);
        _gl.BlitFramebuffer(
            0, 0, source.Width, source.Height, (int)area.X, (int)area.Y, (int)area.Max.X, (int)area.Max.Y,
            ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
    }

    /// <summary>Copies an area between two textures of one format, depth included.</summary>
    public void CopyRegion(RenderTexture source, RenderTexture target, Rect area) => _gl.CopyImageSubData(
        GpuTexture.Of(device, source).Name, GLEnum.Texture2D, 0, (int)area.X, (int)area.Y, 0,
        GpuTexture.Of(device, target).Name, GLEnum.Texture2D, 0, (int)area.X, (int)area.Y, 0,
        (uint)area.Width, (uint)area.Height, 1);

    /// <summary>Copies an area of the source to the corner of a target of the area's size and the same format.</summary>
    public void CopyOut(RenderTexture source, (int X, int Y, int Width, int Height) area, RenderTexture target) =>
        _gl.CopyImageSubData(
            GpuTexture.Of(device, source).Name, GLEnum.Texture2D, 0, area.X, area.Y, 0,
            GpuTexture.Of(device, target).Name, GLEnum.Texture2D, 0, 0, 0, 0,
            (uint)area.Width, (uint)area.Height, 1);

    private void Attach(
        FramebufferTarget framebuffer, FramebufferAttachment point, RenderTexture? texture, CubeFace face)
    {
        var gpu = texture is null ? null : GpuTexture.Of(device, texture);
        _gl.FramebufferTexture2D(
            framebuffer, point, gpu?.ImageTarget(face) ?? TextureTarget.Texture2D, gpu?.Name ?? 0, 0);
    }

    private readonly record struct ScratchKey(int Width, int Height, TextureFormat Format, int Samples, int Slot);
}
