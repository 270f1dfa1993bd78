using System.Text.Json.Serialization;
using MongoDB.Bson;

namespace Runtime.Data.Documents;

/// <summary>The body to which the portal's users and projects belong.</summary>
public sealed class Organization
{
    [JsonConverter(typeof(ObjectIdJsonConverter))]
    public ObjectId Id { get; set; }

    public string Name { get; set; } = "";
}
