using MongoDB.Bson.Serialization.Attributes;

namespace Runtime.AssetManagement.Assets;

/// <summary>A named list of assets, which the library shows together.</summary>
public sealed class SerializedObjectGroupAsset : SerializedAsset
{
    [BsonElement]
    public string? Name { get; set; }

    [BsonElement]
    public Guid[] Members { get; set; } = [];
}
