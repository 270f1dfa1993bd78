namespace Runtime.Interfaces;

/// <summary>Reads blobs, which are named by the SHA-256 of their bytes.</summary>
public interface IBlobSource
{
    Task<bool> HasBlobAsync(byte[] hash, CancellationToken cancellation = default);

    /// <summary>The blob's bytes, or null when it is unknown.</summary>
    Task<byte[]?> ReadBlobAsync(byte[] hash, CancellationToken cancellation = default);
}
