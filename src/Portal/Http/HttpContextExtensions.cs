/*
 * Gives handlers typed access to query values and bodies, and writes their answers. Guid and Hash
 * build on Text, so a missing or repeated value is refused before its form is checked. What does
 * not fit ends in a Refusal with status 400. WriteJsonAsync serialises the whole value first and
 * hands the bytes to WriteBytesAsync, which can therefore state their length.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace Portal;

/// <summary>Reads the values of a request, refusing malformed ones, and writes answers.</summary>
internal static class HttpContextExtensions
{
    private const int HashDigits = 64;

    /// <summary>
    /// Without these two settings, a body that omits a constructor parameter or gives null for a
    /// non-nullable one would still be read, and the handler would meet the null later.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
    };

    extension(HttpContext http)
    {
        // A dual-stack socket reports an IPv4 client as a mapped IPv6 address, which is turned
        // back here; without a remote address the text is empty.
        public string RemoteAddress => http.Connection.RemoteIpAddress is { IsIPv4MappedToIPv6: true } mapped
            ? mapped.MapToIPv4().ToString()
            : $"{http.Connection.RemoteIpAddress}";

        // The pattern takes exactly one value: "?name=a&name=b" is refused like an absent name,
        // whereas "?name=" yields an empty string.
        public string Text(string name) => http.Request.Query[name] is [{ } value]
            ? value
            : throw Refusal.BadRequest($"The query needs one '{name}'.");

        public Guid Guid(string name) => System.Guid.TryParse(http.Text(name), out var guid)
            ? guid
            : throw Refusal.BadRequest($"'{name}' is no GUID.");

        /// <summary>A SHA-256 in lower-case hexadecimal digits, and so safe as a file name.</summary>
        public string Hash(string name) =>
            http.Text(name) is { Length: HashDigits } hash && hash.All(char.IsAsciiHexDigit)
                ? hash.ToLowerInvariant()
                : throw Refusal.BadRequest($"'{name}' is no SHA-256.");

        /// <summary>The body of an upload, which may be that large.</summary>
        public Stream OpenUpload(long maxBytes)
        {
            // The limit can be changed only until reading of the body begins.
            http.Features.GetRequiredFeature<IHttpMaxRequestBodySizeFeature>().MaxRequestBodySize = maxBytes;
            return http.Request.Body;
        }

        public async Task<T> ReadJsonAsync<T>()
        {
            try
            {
                // A body that is the JSON literal null gives no object, so it joins the malformed
                // ones in the catch below.
                return await JsonSerializer.DeserializeAsync<T>(http.Request.Body, Json, http.RequestAborted)
                    ?? throw new JsonException();
            }
            catch (JsonException)
            {
                throw Refusal.BadRequest("The body is not the JSON that this request takes.");
            }
        }

        public Task WriteJsonAsync<T>(T value, string contentType = "application/json") =>
            http.WriteBytesAsync(JsonSerializer.SerializeToUtf8Bytes(value, Json), contentType);

        public async Task WriteBytesAsync(byte[] body, string contentType)
        {
            http.Response.ContentType = contentType;
            http.Response.ContentLength = body.Length;
            await http.Response.Body.WriteAsync(body, http.RequestAborted);
        }
    }
}
