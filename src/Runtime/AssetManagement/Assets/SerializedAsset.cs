using MongoDB.Bson;
using MongoDB.Bson.Serialization.Attributes;
using Runtime.Interfaces;

namespace Runtime.AssetManagement.Assets;

/// <summary>The root of every asset document. Only members that carry a BSON mark are stored.</summary>
public abstract class SerializedAsset : ISerializedAsset
{
    [BsonElement]
    [BsonIgnoreIfNull]
    public ImageBlobRef? Preview { get; set; }

    [BsonId]
    public Guid Guid { get; set; }

    /// <summary>What another version wrote and this one does not know; it is written back unchanged.</summary>
    [BsonExtraElements]
    public BsonDocument? ExtraElements { get; set; }
}
