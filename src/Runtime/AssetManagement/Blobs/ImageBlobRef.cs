using Engine.Graphics;
using Runtime.Interfaces;

namespace Runtime.AssetManagement;

/// <summary>A PNG image inside a document.</summary>
public sealed class ImageBlobRef : BlobRef<byte>
{
    /// <summary>
    /// The largest preview that is shown. Previews made here are 128 pixels square and the library shows them smaller
    /// still, but a document from a peer or the portal brings its own, and a few hundred bytes can claim gigabytes.
    /// </summary>
    public const long MostPreviewPixels = 1024 * 1024;

    /// <summary>Null for a texture that is missing or destroyed.</summary>
    public static ImageBlobRef? FromTexture(Texture2D? texture)
    {
        if (texture is not { IsDestroyed: false })
        {
            return null;
        }

        var reference = new ImageBlobRef();
        reference.SetInline(ImageCodec.EncodePng(texture));
        return reference;
    }

    /// <summary>A new texture, or null when the bytes are not an image of at most <see cref="MostPreviewPixels"/>.</summary>
    public async ValueTask<Texture2D?> BuildTextureAsync(IBlobSource? source, CancellationToken cancellation = default)
    {
        var bytes = await GetAsync(source, cancellation);
        try
        {
            return ImageCodec.Decode(bytes, MostPreviewPixels);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }
}
