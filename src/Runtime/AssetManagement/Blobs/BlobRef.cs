using MongoDB.Bson;
using MongoDB.Bson.Serialization.Attributes;

namespace Runtime.Data.Documents;

/// <summary>An array inside a document: its bytes are either inline, or in a blob that its hash names.</summary>
public class BlobRef
{
    public int Count { get; set; }

    /// <summary>Bytes per element.</summary>
    public int Stride { get; set; }

    /// <summary>The SHA-256 of the packed bytes; empty when there are none.</summary>
    public byte[] Hash { get; set; } = [];

    [BsonIgnoreIfNull]
    public byte[]? InlineData { get; set; }

    [BsonExtraElements]
    public BsonDocument? ExtraElements { get; set; }

    public long ByteLength => (long)Count * Stride;

    public bool IsInline => InlineData is not null;
}
