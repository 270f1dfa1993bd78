using System.Text.Json;

namespace Runtime.Data;

/// <summary>The JSON form of the portal's documents: keys are written as declared and read in any case.</summary>
public static class PortalJson
{
    public const string ContentType = "application/json";

    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    /// <summary>Gives null for the JSON null.</summary>
    /// <exception cref="JsonException">The text is not JSON of that shape.</exception>
    /// <exception cref="FormatException">An object id in it is malformed.</exception>
    public static T? Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>Compact UTF-8, as the body of a request.</summary>
    public static byte[] Write<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);
}
