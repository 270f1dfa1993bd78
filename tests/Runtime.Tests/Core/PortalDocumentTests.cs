/*
 * Checks how portal documents are read and written as JSON, and how a failed web request turns its
 * answer into an exception. The request tests run against a loopback server that answers 404 with
 * a chosen body, so the whole path from sending to EnsureSuccess is used.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Harness;
using Microsoft.AspNetCore.Http;
using Runtime.Data;
using Runtime.Data.Documents;
using Runtime.Utils;
using HttpStatusCode = System.Net.HttpStatusCode;

namespace Runtime.Tests.Core;

public sealed class PortalDocumentTests
{
    private const string Id = "0123456789abcdef01234567";
    private const string NoProblemDetails = ": Only obsolete endpoints do not return standardized problem details.";

    [Fact]
    public void AProjectIsReadInAnyCaseAndWrittenInOne()
    {
        // Property names match in any case, an upper-case id is brought to lower case, and the
        // unknown "x" is ignored. Fields that are absent get defaults: an empty name and an id of
        // 24 zeros.
        var project = PortalJson.Read<Project>($$"""{"memberids":["{{Id}}"],"ID":"{{Id.ToUpperInvariant()}}","x":1}""");

        Assert.Equal(
            $$"""{"Id":"{{Id}}","Name":"","OrganizationId":"{{new string('0', 24)}}","MemberIds":["{{Id}}"]}""",
            Encoding.UTF8.GetString(PortalJson.Write(project)));
        // An explicit null stays null and is not replaced by an empty list.
        Assert.Null(PortalJson.Read<Project>("""{"MemberIds":null}""")!.MemberIds);
    }

    [Theory]
    [InlineData("42", "Expected start of array")]
    [InlineData("[42]", "Expected string value for ObjectId")]
    public void AListOfIdsMustBeAnArrayOfStrings(string json, string message) => Assert.Equal(
        message, Assert.Throws<JsonException>(() => PortalJson.Read<Project>($$"""{"MemberIds":{{json}}}""")).Message);

    [Theory]
    [InlineData("""{"title":"Not Found","status":404,"instance":"/x","detail":"gone","exception":"Trace"}""",
        "Not Found (404) GET /x: gone")]
    [InlineData("<html>", "HTTP/1.1 404 Not Found" + NoProblemDetails)]
    [InlineData("null", "HTTP/1.1 404 Not Found" + NoProblemDetails)]
    [InlineData("""{"error":"no such asset"}""", "HTTP/1.1 404 Not Found" + NoProblemDetails)]
    [InlineData("{}", "HTTP/1.1 404 Not Found" + NoProblemDetails)]
    [InlineData("[1]", "HTTP/1.1 404 Not Found" + NoProblemDetails)]
    public void AnErrorStatusFailsWithWhatItsBodySays(string body, string message)
    {
        using var engine = new TestEngine();
        using var server = new LoopbackServer(http =>
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return http.Response.WriteAsync(body);
        });
        var request = engine.Run(() => new WebRequest(HttpMethod.Get, server.Address).SendAsync());

        var failure = Assert.Throws<HttpRequestException>(request.EnsureSuccess);
        Assert.Equal((message, HttpStatusCode.NotFound), (failure.Message, failure.StatusCode));
        engine.Log.Allow("Trace");
        if (message.EndsWith(NoProblemDetails))
        {
            // The exception message leaves out an unrecognised body, so the log is where it can be
            // found.
            engine.Log.Expect($"GET / answered HTTP/1.1 404 Not Found: {body}");
        }

        // The server's exception text goes to the log once and stays out of the message.
        Assert.Equal(body.Contains("Trace") ? 1 : 0, engine.Log.Count("Trace"));
    }
}
