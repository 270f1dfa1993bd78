/*
 * Reads and writes the array token by token, turning each string into an id and back in the same
 * order. The serializer handles null itself, so neither method meets it as the whole list.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using MongoDB.Bson;

namespace Runtime.Data.Documents;

/// <summary>Gives a list of object ids its JSON form, an array of strings; null stays null.</summary>
public sealed class ObjectIdListJsonConverter : JsonConverter<List<ObjectId>>
{
    public override List<ObjectId> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("Expected start of array");
        }

        List<ObjectId> ids = [];
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndArray)
            {
                // Returns with the reader still on the closing bracket, where the serializer
                // expects a converter to stop.
                return ids;
            }

            // A null, number or nested array among the elements fails with JsonException, a
            // malformed id string with the FormatException of Parse.
            ids.Add(reader.TokenType == JsonTokenType.String
                ? ObjectId.Parse(reader.GetString())
                : throw new JsonException("Expected string value for ObjectId"));
        }

        throw new JsonException("Unexpected end of JSON");
    }

    public override void Write(Utf8JsonWriter writer, List<ObjectId> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var id in value)
        {
            writer.WriteStringValue(id.ToString());
        }

        writer.WriteEndArray();
    }
}
