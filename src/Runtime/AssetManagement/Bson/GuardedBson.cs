using MongoDB.Bson;
using MongoDB.Bson.IO;
using MongoDB.Bson.Serialization;

namespace Runtime.AssetManagement.Bson;

/// <summary>
/// Decodes bytes that may be anyone's. Left to itself, the library reserves whatever length a value claims, and follows
/// nested documents until the stack overflows, which ends the process.
/// </summary>
internal static class GuardedBson
{
    // The library refuses to write anything deeper, so nothing that could be stored is turned away.
    private const int MaxDepth = 100;

    public static T Deserialize<T>(byte[] bytes)
    {
        using var stream = new ByteBufferStream(new ByteArrayBuffer(bytes, isReadOnly: true), ownsBuffer: true);
        using var reader = new BsonBinaryReader(stream, new() { MaxDocumentSize = bytes.Length });
        var start = reader.GetBookmark();
        Walk(reader, BsonType.Document, depth: 1);
        reader.ReturnToBookmark(start);
        return BsonSerializer.Deserialize<T>(reader);
    }

    private static void Walk(BsonBinaryReader reader, BsonType kind, int depth)
    {
        switch (kind)
        {
            case BsonType.Document:
                reader.ReadStartDocument();
                WalkElements(reader, depth);
                reader.ReadEndDocument();
                break;
            case BsonType.Array:
                reader.ReadStartArray();
                WalkElements(reader, depth);
                reader.ReadEndArray();
                break;
            case BsonType.JavaScriptWithScope:
                reader.ReadJavaScriptWithScope();
                Walk(reader, BsonType.Document, depth);
                break;
            default:
                reader.SkipValue();
                break;
        }
    }

    private static void WalkElements(BsonBinaryReader reader, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new FormatException($"The document is nested more than {MaxDepth} deep.");
        }

        while (reader.ReadBsonType() is var kind and not BsonType.EndOfDocument)
        {
            if (reader.State == BsonReaderState.Name)
            {
                reader.SkipName();
            }

            Walk(reader, kind, depth + 1);
        }
    }
}
