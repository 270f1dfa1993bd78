using Engine.Graphics;
using MongoDB.Bson.Serialization.Attributes;
using Runtime.Interfaces;

namespace Runtime.AssetManagement.Assets;

/// <summary>A texture as the raw pixels of its largest level; the smaller ones are made anew.</summary>
public sealed class SerializedTextureAsset : SerializedAsset, ISerializedAsset<Texture2D>
{
    [BsonElement]
    public int Width { get; set; }

    [BsonElement]
    public int Height { get; set; }

    [BsonElement]
    public TextureFormat Format { get; set; }

    [BsonElement]
    public bool IsSRGB { get; set; }

    [BsonElement]
    public bool MipChain { get; set; }

    [BsonElement]
    public BlobRef<byte> Data { get; set; } = BlobRef<byte>.Empty;

    // How the texture reads past its edges and between its texels. Textures stored before these were kept repeat and
    // blend, as they were drawn then.
    [BsonElement]
    public TextureWrap Wrap { get; set; }

    [BsonElement]
    public bool IsFiltered { get; set; } = true;

    public async Task CopyDataFromAsync(Texture2D asset)
    {
        (Width, Height, Format) = (asset.Width, asset.Height, asset.Format);
        (IsSRGB, MipChain) = (asset.IsSrgb, asset.HasMips);
        (Wrap, IsFiltered) = (asset.Wrap, asset.IsFiltered);
        Data = await BlobRef<byte>.FromArrayAsync(asset.Data.ToArray());
    }

    public async Task<Texture2D?> BuildAssetAsync()
    {
        var pixels = await Data.GetAsync(IAssetManager.Instance);
        if (!Enum.IsDefined(Format) || Format == TextureFormat.Depth)
        {
            throw new InvalidDataException($"Texture asset {Guid} has the unknown format {Format}.");
        }

        if (!Enum.IsDefined(Wrap))
        {
            throw new InvalidDataException($"Texture asset {Guid} has the unknown wrap {Wrap}.");
        }

        if (pixels.Length != (long)Width * Height * Format.BytesPerPixel)
        {
            throw new InvalidDataException(
                $"Texture asset {Guid}: {pixels.Length} bytes do not fit {Width} by {Height} pixels of {Format}.");
        }

        var texture = Texture2D.Adopting(pixels, Width, Height, Format, MipChain, IsSRGB);
        (texture.Wrap, texture.IsFiltered) = (Wrap, IsFiltered);
        return texture;
    }
}
