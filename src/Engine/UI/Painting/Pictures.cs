using System.Runtime.CompilerServices;
using Engine.Graphics;
using SkiaSharp;

namespace Engine.UI;

/// <summary>The textures that interfaces show.</summary>
internal static class Pictures
{
    // Interfaces show icons and backdrops; a content file larger than this is a mistake, not a picture to load.
    private const long MostPicturePixels = 4096 * 4096;

    private static readonly Dictionary<string, Texture2D> Loaded = [];
    private static readonly ConditionalWeakTable<Texture2D, Copy> Copies = [];

    /// <summary>The picture in a content file, read once.</summary>
    public static Texture2D Load(string path) =>
        Loaded.TryGetValue(path, out var texture) && !texture.IsDestroyed
            ? texture
            : Loaded[path] = ImageCodec.Decode(ContentFiles.ReadBytes(path), MostPicturePixels);

    /// <summary>The painter's copy of a texture, made anew when its pixels have changed.</summary>
    public static SKImage ImageOf(Texture2D texture)
    {
        if (Copies.TryGetValue(texture, out var copy) && copy.Version == texture.Version)
        {
            return copy.Image;
        }

        copy?.Image.Dispose();
        copy = new Copy(Convert(texture), texture.Version);
        Copies.AddOrUpdate(texture, copy);
        return copy.Image;
    }

    private static SKImage Convert(Texture2D texture)
    {
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        var isLight = texture.Format is TextureFormat.RgbaHalf or TextureFormat.RgbaFloat;
        for (var y = 0; y < texture.Height; y++)
        {
            var row = pixels.AsSpan((texture.Height - 1 - y) * info.RowBytes, info.RowBytes);
            if (texture.Format == TextureFormat.Rgba32)
            {
                texture.Data.Slice(y * info.RowBytes, info.RowBytes).CopyTo(row);
                continue;
            }

            for (var x = 0; x < texture.Width; x++)
            {
                Vector4 channels = isLight ? texture.GetPixel(x, y).Srgb : texture.GetPixel(x, y);
                for (var channel = 0; channel < info.BytesPerPixel; channel++)
                {
                    row[x * info.BytesPerPixel + channel] = Color.ToByte(channels[channel]);
                }
            }
        }

        // Filtering straight alpha would bleed the colour of clear pixels into the edges.
        using var straight = SKImage.FromPixelCopy(info, pixels);
        using var premultiplied = new SKBitmap(info.WithAlphaType(SKAlphaType.Premul));
        straight.ReadPixels(premultiplied.Info, premultiplied.GetPixels());
        return SKImage.FromBitmap(premultiplied);
    }

    private sealed record Copy(SKImage Image, int Version);
}
