/*
 * Turns a JSON array into groups, passing over elements that are not objects and groups without a
 * valid id. ReadGroup gets its fields through StringOf and StringsOf, which both search with
 * ValueOf, so a missing field becomes an empty string, id or list instead of an exception.
 */
using System.Text.Json;
using MongoDB.Bson;
using Runtime.Data.Documents;

namespace Runtime.AssetManagement;

/// <summary>
/// Reads the portal's list of groups field by field, so that one odd value does not cost the whole list.
/// </summary>
internal static class AssetGroupListing
{
    /// <exception cref="JsonException">The text is not a JSON array.</exception>
    public static AssetGroup[] Parse(byte[] json) =>
    [
        .. (JsonSerializer.Deserialize<JsonElement[]>(json) ?? throw new JsonException("Expected start of array"))
            .Where(element => element.ValueKind == JsonValueKind.Object)
            .Select(ReadGroup)
            .Where(group => group.Id != Guid.Empty),
    ];

    private static AssetGroup ReadGroup(JsonElement group) => new()
    {
        Id = GuidOrEmpty(StringOf(group, "id")),
        Name = StringOf(group, "name"),
        ProjectId = ObjectId.TryParse(StringOf(group, "projectId"), out var projectId) ? projectId : ObjectId.Empty,
        AssetGuids = [.. StringsOf(group, "assetGuids").Select(GuidOrEmpty).Where(guid => guid != Guid.Empty)],
        BlobHashes = [.. StringsOf(group, "blobHashes")],
    };

    private static Guid GuidOrEmpty(string text) => Guid.TryParse(text, out var guid) ? guid : Guid.Empty;

    /// <summary>
    /// ToString never fails on the kind of value: a number 5 gives "5", and null or a missing
    /// property gives an empty string.
    /// </summary>
    private static string StringOf(JsonElement owner, string name) => ValueOf(owner, name).ToString();

    private static IEnumerable<string> StringsOf(JsonElement owner, string name) =>
        ValueOf(owner, name) is { ValueKind: JsonValueKind.Array } array
            ? array.EnumerateArray().Select(element => element.ToString())
            : [];

    /// <summary>
    /// Names match in any case, and the first match wins. Without one, the result is a default
    /// element of kind Undefined.
    /// </summary>
    private static JsonElement ValueOf(JsonElement owner, string name) => owner.EnumerateObject()
        .Where(property => property.Name.Equals(name, StringComparison.OrdinalIgnoreCase))
        .Select(property => property.Value)
        .FirstOrDefault();
}
