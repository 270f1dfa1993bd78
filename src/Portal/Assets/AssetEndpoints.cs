/*
 * Serves the asset routes by checking the request, then asking the catalogue for records and the
 * blob files for contents. Reading is open to users and rooms, creating to users only. Uploads
 * name a group that must already exist, and RequireGroup derives the project from it, so a client
 * creates the group first. Blobs take two steps, the file and then its catalogue entry, and a blob
 * is served only if the catalogue links it to one of the caller's projects.
 */
using System.Buffers.Binary;

namespace Portal;

/// <summary>Reading and uploading asset documents, blobs and groups.</summary>
internal sealed class AssetEndpoints(AssetCatalogue catalogue, BlobFiles blobs)
{
    private const string OctetStream = "application/octet-stream";
    private const int MaxAssetsPerBatch = 32;
    private const int GuidBytes = 16;
    /// <summary>
    /// The shift by 20 counts in MiB, which gives 268,435,456 bytes. The blob limit below shifts by
    /// 30 and comes to 2,147,483,648, one more than an int can hold, hence the long.
    /// </summary>
    private const long MaxDocumentBytes = 256L << 20;
    private const long MaxBlobBytes = 2L << 30;

    public void Map(IEndpointRouteBuilder routes, Gate gate)
    {
        routes.MapGet("/Asset/query", gate.ForUsersAndRooms(QueryAsync));
        routes.MapGet("/Asset/has", gate.ForUsersAndRooms(HasAsync));
        routes.MapGet("/Asset/get", gate.ForUsersAndRooms(GetAsync));
        routes.MapPost("/Asset/get-many", gate.ForUsersAndRooms(GetManyAsync));
        routes.MapGet("/Asset/has-blob", gate.ForUsersAndRooms(HasBlobAsync));
        routes.MapGet("/Asset/get-blob", gate.ForUsersAndRooms(GetBlobAsync));
        routes.MapGet("/Asset/groups", gate.ForUsersAndRooms(ListGroupsAsync));
        routes.MapPost("/Asset/create-group", gate.ForUsers(CreateGroupAsync));
        routes.MapPost("/Asset/create", gate.ForUsers(CreateAsync));
        routes.MapPost("/Asset/create-blob", gate.ForUsers(CreateBlobAsync));
    }

    private Task QueryAsync(HttpContext http, Caller caller) =>
        http.WriteJsonAsync(catalogue.ListAssets(caller, http.Request.Query["type"].ToString()));

    /// <summary>
    /// Success is an empty reply; the answer lies in the status alone.
    /// </summary>
    private Task HasAsync(HttpContext http, Caller caller) =>
        catalogue.HasAsset(caller, http.Guid("assetGuid")) ? Task.CompletedTask : throw Refusal.NotFound("asset");

    private Task GetAsync(HttpContext http, Caller caller) => http.WriteBytesAsync(
        catalogue.FindAsset(caller, http.Guid("assetGuid")) ?? throw Refusal.NotFound("asset"), OctetStream);

    // Each record is the GUID, a 16-bit status and, with status 200, the document, which begins with its length.
    private async Task GetManyAsync(HttpContext http, Caller caller)
    {
        var guids = await http.ReadJsonAsync<Guid[]>();
        // Checked before the first write, while a refusal can still become the response.
        if (guids.Length > MaxAssetsPerBatch)
        {
            throw Refusal.BadRequest($"A batch holds at most {MaxAssetsPerBatch} assets.");
        }

        http.Response.ContentType = OctetStream;
        // One buffer of 16 + 2 = 18 bytes serves the whole batch. That works because each write is
        // awaited before the next record overwrites it.
        var heading = new byte[GuidBytes + sizeof(ushort)];
        foreach (var guid in guids)
        {
            var document = catalogue.FindAsset(caller, guid);
            var status = document is null ? StatusCodes.Status404NotFound : StatusCodes.Status200OK;
            guid.TryWriteBytes(heading);
            // The low byte goes first: 200 is written as C8 00 and 404 as 94 01.
            BinaryPrimitives.WriteUInt16LittleEndian(heading.AsSpan(GuidBytes), (ushort)status);
            await http.Response.Body.WriteAsync(heading, http.RequestAborted);
            // A missing asset adds no bytes here, so its record ends after the heading and the
            // next GUID follows directly.
            await http.Response.Body.WriteAsync(document ?? [], http.RequestAborted);
        }
    }

    private Task HasBlobAsync(HttpContext http, Caller caller)
    {
        RequireBlob(http, caller);
        return Task.CompletedTask;
    }

    private async Task GetBlobAsync(HttpContext http, Caller caller)
    {
        // The catalogue is asked before the file is opened, so a hash outside the caller's
        // projects is refused without touching the disk.
        await using var file = blobs.Open(RequireBlob(http, caller));
        http.Response.ContentType = OctetStream;
        http.Response.ContentLength = file.Length;
        await file.CopyToAsync(http.Response.Body, http.RequestAborted);
    }

    private Task ListGroupsAsync(HttpContext http, Caller caller) =>
        http.WriteJsonAsync(catalogue.ListGroups(caller.RequireMemberOf(http.Text("projectId"))));

    private async Task CreateGroupAsync(HttpContext http, Caller caller)
    {
        var group = await http.ReadJsonAsync<NewGroup>();
        // The membership check runs while the arguments are evaluated, before anything is written.
        // False then means that the GUID is already taken by a group of another project.
        if (!catalogue.TryPutGroup(group.AssetGroupGuid, group.Name, caller.RequireMemberOf(group.ProjectId)))
        {
            throw new Refusal(StatusCodes.Status409Conflict, "The group belongs to another project.");
        }
    }

    private async Task CreateAsync(HttpContext http, Caller caller)
    {
        // Comes before the body is read, so an upload to an unknown group is refused without
        // buffering it.
        var (group, projectId) = RequireGroup(http, caller);
        using var body = new MemoryStream();
        await http.OpenUpload(MaxDocumentBytes).CopyToAsync(body, http.RequestAborted);
        // The document is held in memory whole, because Read checks that it fills the body exactly
        // before the catalogue stores it.
        catalogue.PutAsset(group, projectId, AssetDocument.Read(body.ToArray()));
    }

    private async Task CreateBlobAsync(HttpContext http, Caller caller)
    {
        var (group, _) = RequireGroup(http, caller);
        var hash = http.Hash("hash");
        // The file is stored before the catalogue lists it. In the reverse order a failed upload
        // would leave an entry with no content behind it; this way a failure in between leaves
        // only a file that HasBlob does not report.
        if (!await blobs.TryStoreAsync(hash, http.OpenUpload(MaxBlobBytes), http.RequestAborted))
        {
            throw Refusal.BadRequest("The content does not have that hash.");
        }

        catalogue.AddBlob(group, hash);
    }

    /// <summary>
    /// Gives the same refusal for a blob that does not exist and for one that only other projects
    /// list.
    /// </summary>
    private string RequireBlob(HttpContext http, Caller caller)
    {
        var hash = http.Hash("hash");
        return catalogue.HasBlob(caller, hash) ? hash : throw Refusal.NotFound("blob");
    }

    /// <summary>
    /// The project comes from the stored group and not from the request, so a client cannot name a
    /// project of its own for somebody else's group.
    /// </summary>
    private (Guid Group, string ProjectId) RequireGroup(HttpContext http, Caller caller)
    {
        var group = http.Guid("assetGroupGuid");
        return (group, caller.RequireMemberOf(catalogue.FindProjectOf(group) ?? throw Refusal.NotFound("group")));
    }

    private sealed record NewGroup(Guid AssetGroupGuid, string Name, string ProjectId);
}
