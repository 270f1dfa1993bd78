using MongoDB.Bson;

namespace Runtime.Interfaces;

/// <summary>A source of asset documents that can also be written to.</summary>
public interface IAssetCollection : IAssetSource
{
    /// <summary>Inserts or replaces the document under its <c>_id</c>; true when it was stored.</summary>
    Task<bool> UpdateAssetAsync(BsonDocument document);

    /// <summary>True when there was a document to delete.</summary>
    Task<bool> DeleteAssetByGuidAsync(Guid guid);

    Task DeleteAllAssetsAsync();
}
