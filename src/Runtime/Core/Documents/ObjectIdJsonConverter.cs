using System.Text.Json;
using System.Text.Json.Serialization;
using MongoDB.Bson;

namespace Runtime.Data.Documents;

/// <summary>Gives an object id its JSON form, a string of 24 hexadecimal digits.</summary>
public sealed class ObjectIdJsonConverter : JsonConverter<ObjectId>
{
    public override ObjectId Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A token of another kind, null included, fails as any other text that is no id.
        using var value = JsonDocument.ParseValue(ref reader);
        return ObjectId.Parse(value.RootElement.ToString());
    }

    public override void Write(Utf8JsonWriter writer, ObjectId value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString());
}
