using Engine;
using Engine.Graphics;

namespace Runtime.SharedUI;

/// <summary>Takes pictures of the scene off screen, with a hidden copy of another camera.</summary>
public sealed class PhotoCamera : IDisposable
{
    private readonly Camera _cam = new SceneObject(nameof(PhotoCamera)).Add(new Camera { Enabled = false });
    private RenderTexture _rt;
    private Texture2D _outputTex;
    private bool _disposed;

    /// <param name="templateCamera">Gives its pose and settings, as they are now.</param>
    public PhotoCamera(int width, int height, Camera? templateCamera)
    {
        (_rt, _outputTex) = CreateTextures(width, height);
        Adopt(templateCamera);
    }

    public void ChangeTemplateCamera(int width, int height, Camera templateCamera)
    {
        if ((width, height) != (_rt.Width, _rt.Height))
        {
            _rt.Destroy();
            _outputTex.Destroy();
            (_rt, _outputTex) = CreateTextures(width, height);
        }

        Adopt(templateCamera);
    }

    /// <summary>Every capture overwrites and returns the same texture, which outlives the camera.</summary>
    public async Task<Texture2D> CaptureTextureAsync(CancellationToken cancellation = default)
    {
        var output = _outputTex;
        output.SetData(await RenderAsync(cancellation));
        return output;
    }

    /// <summary>The picture as the bytes of a JPEG or PNG file.</summary>
    public async Task<byte[]> CaptureAsync(bool jpeg, CancellationToken cancellation = default)
    {
        var picture = new Texture2D(_rt.Width, _rt.Height);
        picture.SetData(await RenderAsync(cancellation));
        return jpeg ? ImageCodec.EncodeJpeg(picture) : ImageCodec.EncodePng(picture);
    }

    /// <summary>Writes a JPEG to a path that ends in ".jpg" or ".jpeg", and a PNG to any other.</summary>
    public async Task CaptureFileAsync(string path, CancellationToken cancellation = default)
    {
        var bytes = await CaptureAsync(Path.GetExtension(path) is ".jpg" or ".jpeg", cancellation);
        if (Path.GetDirectoryName(path) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }

        await File.WriteAllBytesAsync(path, bytes, cancellation);
    }

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _rt.Destroy();
            _cam.SceneObject.Destroy();
        }
    }

    private static (RenderTexture, Texture2D) CreateTextures(int width, int height) =>
        (new RenderTexture(width, height), new Texture2D(width, height));

    private void Adopt(Camera? templateCamera)
    {
        if (templateCamera is not null)
        {
            _cam.CopyFrom(templateCamera);
        }

        (_cam.Viewport, _cam.Target, _cam.AntiAliasing) = (new Rect(0, 0, 1, 1), _rt, AntiAliasing.Best);

        // The menu from which the photo was asked for hangs right in front of the camera.
        _cam.CullingMask &= ~LayerMask.Of(Layers.UI, Layers.Rig);
    }

    private async Task<byte[]> RenderAsync(CancellationToken cancellation)
    {
        _cam.Render(_rt);
        var readback = GpuReadback.Request(_rt, TextureFormat.Rgba32);
        await readback.Completion;
        cancellation.ThrowIfCancellationRequested();
        return readback.HasError ? throw new InvalidOperationException("GPU read-back error") : readback.Data;
    }
}
