using MongoDB.Bson;
using MongoDB.Bson.IO;

namespace Portal;

/// <summary>An uploaded BSON document, of which the portal reads the identity and the class and nothing else.</summary>
internal sealed record AssetDocument(Guid Guid, string Type, byte[] Bytes)
{
    /// <exception cref="Refusal">The bytes are not exactly one document with a GUID and a class.</exception>
    public static AssetDocument Read(byte[] bytes)
    {
        try
        {
            // Read like this, no value can reserve more memory than the upload itself takes.
            using var stream = new ByteBufferStream(new ByteArrayBuffer(bytes, isReadOnly: true), ownsBuffer: true);
            using var reader = new BsonBinaryReader(stream, new() { MaxDocumentSize = bytes.Length });

            // A batch is split by the lengths that its documents declare, so a byte too many would spoil it.
            if (ReadHeading(reader) is ({ } guid, { } type) && stream.Position == bytes.Length)
            {
                return new AssetDocument(guid, type, bytes);
            }
        }
        catch (Exception exception) when (exception is FormatException or IOException or InvalidOperationException
            or ArgumentException or BsonException)
        {
            throw Refusal.BadRequest($"The body is not a BSON document: {exception.Message}");
        }

        throw Refusal.BadRequest("The body must be one BSON document with '_id' and '_t'.");
    }

    private static (Guid? Guid, string? Type) ReadHeading(BsonBinaryReader reader)
    {
        (Guid? Guid, string? Type) heading = default;
        reader.ReadStartDocument();
        while (reader.ReadBsonType() is var kind and not BsonType.EndOfDocument)
        {
            switch (reader.ReadName())
            {
                case "_id":
                    heading.Guid = reader.ReadBinaryData().ToGuid(GuidRepresentation.Standard);
                    break;
                case "_t":
                    heading.Type = kind == BsonType.Array ? ReadLastText(reader) : reader.ReadString();
                    break;
                default:
                    reader.SkipValue();
                    break;
            }
        }

        reader.ReadEndDocument();
        return heading;
    }

    private static string? ReadLastText(BsonBinaryReader reader)
    {
        string? last = null;
        reader.ReadStartArray();
        while (reader.ReadBsonType() != BsonType.EndOfDocument)
        {
            last = reader.ReadString();
        }

        reader.ReadEndArray();
        return last;
    }
}
