using Engine.Graphics;

namespace Runtime.BCF;

/// <summary>
/// An entry's new bytes, or a picture to be stored as a PNG, or neither to remove the entry. A picture is encoded where
/// the archive is written, since encoding one takes longer than several frames; the change holds a copy of its own.
/// </summary>
internal readonly record struct ArchiveChange(string Entry, byte[]? Bytes, Texture2D? Picture = null)
{
    public bool Removes => Bytes is null && Picture is null;

    /// <summary>The bytes of the entry; a picture is encoded on the calling thread.</summary>
    public byte[]? Content => Bytes ?? (Picture is { } picture ? ImageCodec.EncodePng(picture) : null);
}
