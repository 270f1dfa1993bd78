/*
 * Checks how asset documents and blobs are uploaded and read over HTTP, and who may do so. The
 * constructor signs in a member, creates a group in that member's project and uploads one document
 * and one blob to it, so each test starts from that content in a portal of its own. The tests then
 * act as this member, as a colleague in the same project or as an outsider whose project is
 * another. Results are compared byte for byte, because stored content must come back unaltered.
 */
using System.Security.Cryptography;
using System.Text.Json;
using MongoDB.Bson;
using static System.Net.HttpStatusCode;

namespace Portal.Tests;

public sealed class AssetTests : IDisposable
{
    /// <summary>
    /// The bytes all differ, so a test that compares raw bytes notices a wrong byte order.
    /// </summary>
    private static readonly Guid Asset = new("00112233-4455-6677-8899-aabbccddeeff");
    private static readonly Guid Group = Guid.NewGuid();
    private static readonly byte[] Blob = RandomNumberGenerator.GetBytes(200_000);
    private static readonly string Hash = Convert.ToHexStringLower(SHA256.HashData(Blob));

    private readonly PortalRig _rig = new();
    private readonly string _token;
    private readonly string _project;

    public AssetTests()
    {
        (_token, _project) = _rig.SignIn();
        // The group has to exist before the two uploads below can name it.
        Assert.Equal(OK, CreateGroup(_token, Group, _project).Status);
        Assert.Equal(OK, _rig.Send($"POST /Asset/create?assetGroupGuid={Group}", _token, Document("ours")).Status);
        Assert.Equal(OK, _rig.Send($"POST /Asset/create-blob?assetGroupGuid={Group}&hash={Hash}", _token, Blob).Status);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void AnotherMemberFindsWhatWasUploaded()
    {
        var (token, _) = _rig.SignIn("Colleague");

        Assert.Equal(Document("ours"), _rig.Send($"GET /Asset/get?assetGuid={Asset}", token).Body);
        Assert.Equal(Blob, _rig.Send($"GET /Asset/get-blob?hash={Hash}", token).Body);
        // The type is found inside the document's "_t" array, here as its second entry. A type
        // that nothing has gives an empty array, not an error.
        Assert.Equal([Asset], _rig.Send("GET /Asset/query?type=Leaf", token).Json.Deserialize<Guid[]>()!);
        Assert.Empty(_rig.Send("GET /Asset/query?type=Other", token).Json.AsArray());
        // The JSON is compared as text, so the order of the properties counts too.
        Assert.Equal(
            $$"""[{"id":"{{Group}}","name":"Flat","projectId":"{{_project}}","""
            + $"\"assetGuids\":[\"{Asset}\"],\"blobHashes\":[\"{Hash}\"]}}]",
            _rig.Send($"GET /Asset/groups?projectId={_project}", token).Json.ToJsonString());
    }

    [Fact]
    public void ABatchHasOneRecordForEachGuid()
    {
        // A record is the GUID's 16 bytes and 2 more, followed by the document if there is one.
        // The unknown empty GUID therefore takes 18 bytes and does not fail the batch. Records
        // keep the order of the request, and the GUID's first three groups are byte-reversed, as
        // .NET lays them out: 00112233 becomes 33221100.
        byte[] expected =
        [
            .. new byte[16], 0x94, 0x01,
            .. Convert.FromHexString("33221100554477668899aabbccddeeff"), 0xC8, 0x00, .. Document("ours"),
        ];

        Assert.Equal(expected, _rig.Send("POST /Asset/get-many", _token, new[] { Guid.Empty, Asset }).Body);
        Assert.Equal(BadRequest, _rig.Send("POST /Asset/get-many", _token, new Guid[33]).Status);
    }

    [Fact]
    public void AnOutsiderCanNeitherReadNorChangeAProjectsContent()
    {
        var (token, project) = _rig.SignInOutsider();

        // Reads by GUID or hash answer NotFound, just as for content that does not exist, while
        // requests that name the project or its group answer Forbidden.
        Assert.All(
            [$"has?assetGuid={Asset}", $"get?assetGuid={Asset}", $"has-blob?hash={Hash}", $"get-blob?hash={Hash}"],
            read => Assert.Equal(NotFound, _rig.Send($"GET /Asset/{read}", token).Status));
        Assert.Empty(_rig.Send("GET /Asset/query", token).Json.AsArray());
        // 18 bytes are a record without a document.
        Assert.Equal(18, _rig.Send("POST /Asset/get-many", token, new[] { Asset }).Body.Length);
        Assert.Equal(Forbidden, _rig.Send($"GET /Asset/groups?projectId={_project}", token).Status);
        Assert.Equal(Forbidden, _rig.Send($"POST /Asset/create?assetGroupGuid={Group}", token, Document("x")).Status);
        Assert.Equal(Forbidden, CreateGroup(token, Guid.NewGuid(), _project).Status);
        // The outsider may create groups in this project, but the GUID is already taken by a group
        // in the other one.
        Assert.Equal(Conflict, CreateGroup(token, Group, project).Status);

        var own = Guid.NewGuid();
        CreateGroup(token, own, project);
        // Uploading the same asset GUID to a group of one's own is accepted, yet the member must
        // still read the first document afterwards.
        Assert.Equal(OK, _rig.Send($"POST /Asset/create?assetGroupGuid={own}", token, Document("theirs")).Status);
        Assert.Equal(Document("ours"), _rig.Send($"GET /Asset/get?assetGuid={Asset}", _token).Body);
    }

    [Fact]
    public void MalformedUploadsAreRefusedAndChangeNothing()
    {
        var document = Document("new");
        // In order: nothing, bytes that are no document, a document cut one byte short, one with a
        // byte too many, and sound BSON whose "_id" is a number instead of a GUID.
        byte[][] documents = [[], [1, 2, 3], document[..^1], [.. document, 0], new BsonDocument("_id", 1).ToBson()];
        Assert.All(documents, bytes =>
            Assert.Equal(BadRequest, _rig.Send($"POST /Asset/create?assetGroupGuid={Group}", _token, bytes).Status));
        // The body is a document, so even the known hash does not match it. The last value is a
        // path and must not reach the file it points to.
        Assert.All([Hash, new string('0', 64), "../portal.db"], hash => Assert.Equal(
            BadRequest,
            _rig.Send($"POST /Asset/create-blob?assetGroupGuid={Group}&hash={hash}", _token, document).Status));

        Assert.Equal(Document("ours"), _rig.Send($"GET /Asset/get?assetGuid={Asset}", _token).Body);
        // Exactly one file may be left, and it must hold the first blob.
        Assert.Equal(Blob, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_rig.Folder["Blobs"]))));
    }

    /// <summary>
    /// BsonDocument keeps its elements in the order they were added, so the same name gives the
    /// same bytes each time and the tests can compare whole documents.
    /// </summary>
    private static byte[] Document(string name) => new BsonDocument
    {
        ["_t"] = new BsonArray { "Root", "Leaf" },
        ["Name"] = name,
        ["_id"] = new BsonBinaryData(Asset, GuidRepresentation.Standard),
    }.ToBson();

    /// <summary>
    /// The parameter names double as the JSON property names, so renaming one changes the request.
    /// </summary>
    private PortalRig.Answer CreateGroup(string token, Guid assetGroupGuid, string projectId) =>
        _rig.Send("POST /Asset/create-group", token, new { assetGroupGuid, name = "Flat", projectId });
}
