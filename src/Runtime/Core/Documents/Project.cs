using System.Text.Json.Serialization;
using MongoDB.Bson;

namespace Runtime.Data.Documents;

/// <summary>A project of the portal, whose members share its asset groups and lobby rooms.</summary>
public sealed class Project
{
    [JsonConverter(typeof(ObjectIdJsonConverter))]
    public ObjectId Id { get; set; }

    public string Name { get; set; } = "";

    [JsonConverter(typeof(ObjectIdJsonConverter))]
    public ObjectId OrganizationId { get; set; }

    [JsonConverter(typeof(ObjectIdListJsonConverter))]
    public List<ObjectId>? MemberIds { get; set; } = [];
}
