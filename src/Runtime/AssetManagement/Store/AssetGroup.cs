using System.Text.Json.Serialization;
using MongoDB.Bson;
using MongoDB.Bson.Serialization.Attributes;

namespace Runtime.Data.Documents;

/// <summary>Assets and blobs that travel to and from the portal as one: a scene, or a library of placeables.</summary>
public sealed class AssetGroup
{
    [BsonId]
    public Guid Id { get; set; }

    public string Name { get; set; } = "";

    [JsonConverter(typeof(ObjectIdJsonConverter))]
    public ObjectId ProjectId { get; set; }

    public List<Guid> AssetGuids { get; set; } = [];

    [JsonConverter(typeof(ObjectIdListJsonConverter))]
    public List<ObjectId> SharedWithProjectIds { get; set; } = [];

    [JsonConverter(typeof(ObjectIdJsonConverter))]
    public ObjectId ParentId { get; set; }

    /// <summary>The members' external blobs, in hexadecimal of either case.</summary>
    public List<string> BlobHashes { get; set; } = [];
}
