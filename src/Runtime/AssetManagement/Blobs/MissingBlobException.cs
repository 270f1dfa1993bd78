namespace Runtime.AssetManagement;

/// <summary>A document refers to a blob that neither this device nor any source that was asked has.</summary>
public sealed class MissingBlobException(byte[] hash)
    : IOException($"Blob {BlobHash.ToHex(hash)} was not found in any source.")
{
    public byte[] Hash => hash;
}
