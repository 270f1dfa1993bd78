namespace Runtime.Interfaces;

/// <summary>A source of blobs that can also be written to.</summary>
public interface IBlobCollection : IBlobSource
{
    /// <summary>True once a blob with the hash is present. The caller vouches that the hash fits the data.</summary>
    Task<bool> CreateBlobAsync(byte[] hash, byte[] data, CancellationToken cancellation = default);

    /// <summary>True when there was a blob to delete.</summary>
    Task<bool> DeleteBlobAsync(byte[] hash, CancellationToken cancellation = default);

    Task<byte[][]> GetAllBlobHashesAsync(CancellationToken cancellation = default);

    /// <summary>When the blob was stored; the minimum date when it is unknown.</summary>
    Task<DateTime> GetBlobCreationTimeUtcAsync(byte[] hash, CancellationToken cancellation = default);
}
