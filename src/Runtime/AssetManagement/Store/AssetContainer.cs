using MongoDB.Bson;
using MongoDB.Bson.Serialization.Attributes;
using Runtime.AssetManagement.Bson;

namespace Runtime.Data.Documents;

/// <summary>What every asset document has, whatever its class; the rest is kept as it was read.</summary>
public sealed class AssetContainer
{
    [BsonId]
    public Guid Id { get; set; }

    /// <summary>The document's class names, the root first.</summary>
    [BsonElement(SerializedAssetBson.TypeElement)]
    public string[] TypeHierarchy { get; set; } = [];

    [BsonIgnoreIfNull]
    public BlobRef? Preview { get; set; }

    /// <summary>Data in which nothing counts as a reference to an asset or a blob.</summary>
    [BsonIgnoreIfNull]
    public BsonDocument? External { get; set; }

    [BsonExtraElements]
    public BsonDocument ExtraElements { get; set; } = [];
}
