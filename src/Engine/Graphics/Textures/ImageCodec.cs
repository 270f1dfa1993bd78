using SkiaSharp;

namespace Engine.Graphics;

/// <summary>Turns textures into PNG and JPEG files and back. It needs no device and works on any thread.</summary>
public static class ImageCodec
{
    private const int DefaultJpegQuality = 75;

    public static byte[] EncodePng(Texture2D texture) => Encode(texture, SKEncodedImageFormat.Png, quality: 100);

    public static byte[] EncodeJpeg(Texture2D texture, int quality = DefaultJpegQuality) =>
        Encode(texture, SKEncodedImageFormat.Jpeg, quality);

    /// <summary>The size that a picture's header claims, without decoding it; zero for what is no picture.</summary>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> file)
    {
        using var data = SKData.CreateCopy(file);
        using var codec = SKCodec.Create(data);
        return codec is null ? (0, 0) : (codec.Info.Width, codec.Info.Height);
    }

    /// <summary>Reads a picture as <see cref="TextureFormat.Rgba32"/> with straight alpha.</summary>
    /// <param name="mostPixels">
    /// A larger picture is refused from its header, before memory is taken for it. It has no default, since a small
    /// file can claim gigabytes of pixels: each caller names what its pictures need.
    /// </param>
    /// <exception cref="InvalidDataException">
    /// The bytes are not a whole picture of a size that a texture can have.
    /// </exception>
    public static Texture2D Decode(
        ReadOnlySpan<byte> file, long mostPixels, bool hasMips = false, bool isSrgb = true)
    {
        using var data = SKData.CreateCopy(file);
        using var codec = SKCodec.Create(data)
            ?? throw new InvalidDataException("The data is not a known kind of image.");
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if (width > Texture.MaxSize || height > Texture.MaxSize || (long)width * height > mostPixels)
        {
            throw new InvalidDataException($"An image of {width} by {height} pixels is too large.");
        }

        if (codec.GetPixels(InfoOf(width, height), out var pixels) != SKCodecResult.Success)
        {
            throw new InvalidDataException("The image is damaged.");
        }

        var texture = new Texture2D(width, height, TextureFormat.Rgba32, hasMips, isSrgb);
        texture.SetFromTopDown(pixels, 0, 0, width, height);
        return texture;
    }

    private static SKImageInfo InfoOf(int width, int height) =>
        new(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);

    private static byte[] Encode(Texture2D texture, SKEncodedImageFormat format, int quality)
    {
        var (width, height) = (texture.Width, texture.Height);
        var source =
            texture.Format == TextureFormat.Rgba32 ? texture : new Texture2D(width, height).Fill(texture.GetPixel);
        using var bitmap = new SKBitmap(InfoOf(width, height));
        var pixels = bitmap.GetPixelSpan();
        for (var row = 0; row < height; row++)
        {
            source.Data.Slice(row * source.RowBytes, source.RowBytes)
                .CopyTo(pixels[((height - 1 - row) * bitmap.RowBytes)..]);
        }

        using var encoded = bitmap.Encode(format, quality);
        return encoded.ToArray();
    }
}
