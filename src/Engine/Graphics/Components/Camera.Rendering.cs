namespace Engine.Graphics;

public sealed partial class Camera
{
    /// <summary>Draws into the texture now, whether or not the camera is enabled.</summary>
    public void Render(RenderTexture target) => RenderPipeline.Render(this, target, face: null);

    /// <summary>Draws what lies in one direction from the camera's position into that face of a cube.</summary>
    public void Render(RenderTexture cube, CubeFace face)
    {
        if (!cube.IsCube)
        {
            throw new ArgumentException("The texture is not a cube.", nameof(cube));
        }

        RenderPipeline.Render(this, cube, face);
    }

    // Stills are drawn with smooth edges.
    private const int StillSamples = 4;

    /// <summary>Draws a still of that size now, with smooth edges, and reads it back.</summary>
    public Texture2D Capture(int width, int height)
    {
        var target = new RenderTexture(width, height) { Samples = StillSamples };
        try
        {
            Render(target);
            return WithStraightAlpha(target.ReadPixels());
        }
        finally
        {
            target.Destroy();
        }
    }

    /// <summary>
    /// Draws a still as <see cref="Capture"/> does, now, but reads it back over later frames, so that the frame that
    /// draws it does not wait for the device to finish.
    /// </summary>
    public async Task<Texture2D> CaptureAsync(int width, int height)
    {
        var target = new RenderTexture(width, height) { Samples = StillSamples };
        try
        {
            Render(target);
            var readback = GpuReadback.Request(target, TextureFormat.Rgba32);
            await readback.Completion;
            if (readback.HasError)
            {
                throw new InvalidOperationException("The still could not be read back.");
            }

            var picture = new Texture2D(width, height, TextureFormat.Rgba32, hasMips: false, target.IsSrgb);
            picture.SetData(readback.Data);
            return WithStraightAlpha(picture);
        }
        finally
        {
            target.Destroy();
        }
    }

    /// <summary>
    /// Divides each pixel's colour by its alpha, in place: drawing over a clear background leaves colours multiplied
    /// by their alpha, which would show as a dark fringe.
    /// </summary>
    /// <remarks>
    /// Done on the bytes, since going through a colour for each pixel took longer than drawing the picture, and the
    /// avatar page draws its portraits while the user watches.
    /// </remarks>
    internal static Texture2D WithStraightAlpha(Texture2D picture)
    {
        const int Channels = 4;
        if (picture.Format != TextureFormat.Rgba32)
        {
            throw new ArgumentException("Only pictures of four bytes a pixel are divided by their alpha.");
        }

        var bytes = picture.Data.ToArray();
        for (var i = 0; i < bytes.Length; i += Channels)
        {
            if (bytes[i + 3] is > 0 and < byte.MaxValue and var alpha)
            {
                for (var channel = i; channel < i + 3; channel++)
                {
                    bytes[channel] = Color.ToByte(bytes[channel] / 255f / (alpha / 255f));
                }
            }
        }

        picture.SetData(bytes);
        return picture;
    }
}
