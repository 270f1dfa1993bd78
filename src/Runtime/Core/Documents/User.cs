using System.Text.Json.Serialization;
using MongoDB.Bson;

namespace Runtime.Data.Documents;

/// <summary>The portal's answer to a sign-in or a user look-up.</summary>
public sealed class User
{
    [JsonConverter(typeof(ObjectIdJsonConverter))]
    public ObjectId Id { get; set; }

    public string Name { get; set; } = "";

    public string Email { get; set; } = "";

    [JsonConverter(typeof(ObjectIdJsonConverter))]
    public ObjectId OrganizationId { get; set; }

    public string AuthenticationToken { get; set; } = "";
}
