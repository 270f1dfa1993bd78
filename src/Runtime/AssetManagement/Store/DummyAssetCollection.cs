/*
 * Answers each asset and blob call at once with a completed task that holds the "nothing there"
 * result, so callers need no special case for an absent source. It has no state, and the calls do
 * not depend on one another.
 */
using MongoDB.Bson;
using Runtime.Interfaces;

namespace Runtime.AssetManagement;

/// <summary>Holds nothing and keeps nothing; it stands in for a source that is not there.</summary>
public sealed class DummyAssetCollection : IAssetAndBlobCollection
{
    /// <summary>
    /// Nothing here ever changes, so handlers are dropped and the collection keeps no subscriber
    /// alive.
    /// </summary>
    public event Action? OnAssetsChanged
    {
        add { }
        remove { }
    }

    public Task<Guid[]> GetAllSerializedAssetGuidsAsync() => Task.FromResult<Guid[]>([]);

    public Task<bool> HasSerializedAssetWithGuidAsync(Guid guid) => Task.FromResult(false);

    public Task<ISerializedAsset?> GetSerializedAssetByGuidAsync(Guid guid) => Task.FromResult<ISerializedAsset?>(null);

    public Task<byte[]?> GetSerializedAssetBytesByGuidAsync(Guid guid) => Task.FromResult<byte[]?>(null);

    public Task<Guid[]> GetSerializedAssetGuidsByTypeAsync<T>()
        where T : class, ISerializedAsset => Task.FromResult<Guid[]>([]);

    /// <summary>
    /// The same value that SqliteAssetCollection gives for a GUID it does not hold.
    /// </summary>
    public Task<DateTime> GetSerializedAssetLastModificationTimeUtcByGuidAsync(Guid guid) =>
        Task.FromResult(DateTime.MinValue);

    /// <summary>
    /// False tells the caller that the document was not stored, where SqliteAssetCollection yields
    /// true after writing.
    /// </summary>
    public Task<bool> UpdateAssetAsync(BsonDocument document) => Task.FromResult(false);

    public Task<bool> DeleteAssetByGuidAsync(Guid guid) => Task.FromResult(false);

    public Task DeleteAllAssetsAsync() => Task.CompletedTask;

    /// <summary>
    /// The token is ignored here and in the other blob methods: even a cancelled one yields the
    /// normal result.
    /// </summary>
    public Task<bool> HasBlobAsync(byte[] hash, CancellationToken cancellation = default) => Task.FromResult(false);

    public Task<byte[]?> ReadBlobAsync(byte[] hash, CancellationToken cancellation = default) =>
        Task.FromResult<byte[]?>(null);

    public Task<bool> CreateBlobAsync(byte[] hash, byte[] data, CancellationToken cancellation = default) =>
        Task.FromResult(false);

    public Task<bool> DeleteBlobAsync(byte[] hash, CancellationToken cancellation = default) => Task.FromResult(false);

    public Task<byte[][]> GetAllBlobHashesAsync(CancellationToken cancellation = default) =>
        Task.FromResult<byte[][]>([]);

    public Task<DateTime> GetBlobCreationTimeUtcAsync(byte[] hash, CancellationToken cancellation = default) =>
        Task.FromResult(DateTime.MinValue);
}
