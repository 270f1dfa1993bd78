/*
 * Reads assets and blobs from the portal and uploads whole asset groups to it. Downloads, listings
 * and uploads share one PortalConnection and so one limit on requests in flight. The constructor
 * starts a probe for batching, and until it succeeds each document is fetched with a request of
 * its own. Listings pass through ListAsync, where null stands for failure and an empty array for
 * nothing found. The interface's writes of single documents and blobs send no request and only
 * report that nothing was done.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Engine;
using MongoDB.Bson;
using Runtime.AssetManagement.Bson;
using Runtime.Data;
using Runtime.Data.Documents;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.AssetManagement;

/// <summary>The portal as a source of assets and blobs. It is written to only a whole group at a time.</summary>
public sealed class CdnAssetCollection : IAssetAndBlobCollection
{
    /// <summary>
    /// PortalConnection records its own spans here too, so waiting and transfer appear beneath the
    /// operation that caused them. StartActivity returns null while nobody listens, which a using
    /// statement accepts.
    /// </summary>
    internal static readonly ActivitySource Tracer = new(typeof(CdnAssetCollection).FullName!);

    private readonly PortalConnection _connection;
    private readonly BatchedAssetDownload _batches;

    public CdnAssetCollection(int allowedConcurrentConnections)
    {
        _connection = new PortalConnection(allowedConcurrentConnections);
        _batches = new BatchedAssetDownload(_connection);
        // The probe runs on without being awaited, since a constructor cannot wait. Its first part
        // runs at once and uses _batches, so both fields must be set before this call.
        CheckBatchingSupportAsync().PrintExceptionsOnFaulted();
    }

    /// <summary>Never raised: the portal does not announce changes.</summary>
    public event Action? OnAssetsChanged
    {
        add { }
        remove { }
    }

    /// <summary>False until the portal has said otherwise; documents are then fetched one by one.</summary>
    public bool IsBatchingSupported { get; private set; }

    public Task<Guid[]> GetAllSerializedAssetGuidsAsync() => QueryAsync("Asset/query");

    /// <summary>
    /// The type is named without its namespace: for SerializedSceneAsset the query ends in
    /// type=SerializedSceneAsset.
    /// </summary>
    public Task<Guid[]> GetSerializedAssetGuidsByTypeAsync<T>()
        where T : class, ISerializedAsset => QueryAsync($"Asset/query?type={WebUtility.UrlEncode(typeof(T).Name)}");

    /// <summary>
    /// False also covers a request that failed, so it does not prove that the portal lacks the
    /// asset.
    /// </summary>
    public async Task<bool> HasSerializedAssetWithGuidAsync(Guid guid)
    {
        using var activity = Tracer.StartActivity();
        return await _connection.ExistsAsync($"Asset/has?assetGuid={guid}");
    }

    public async Task<ISerializedAsset?> GetSerializedAssetByGuidAsync(Guid guid) =>
        await GetSerializedAssetBytesByGuidAsync(guid) is { } bytes ? SerializedAssetBson.FromBytes(bytes) : null;

    public async Task<byte[]?> GetSerializedAssetBytesByGuidAsync(Guid guid)
    {
        using var activity = Tracer.StartActivity();
        // The flag is read anew on each call: downloads begun before the probe ends finish singly,
        // and later ones can use batches.
        return IsBatchingSupported
            ? await _batches.GetAsync(guid)
            : await _connection.DownloadAsync($"Asset/get?assetGuid={guid}");
    }

    public async Task<bool> HasBlobAsync(byte[] hash, CancellationToken cancellation = default)
    {
        using var activity = Tracer.StartActivity();
        return await _connection.ExistsAsync($"Asset/has-blob?hash={BlobHash.ToHex(hash)}", cancellation);
    }

    /// <summary>The blob's bytes, checked against the hash, or null.</summary>
    public async Task<byte[]?> ReadBlobAsync(byte[] hash, CancellationToken cancellation = default)
    {
        using var activity = Tracer.StartActivity();
        var hex = BlobHash.ToHex(hash);
        var data = await _connection.DownloadAsync($"Asset/get-blob?hash={hex}", cancellation);
        // Null, for a blob that is missing or could not be fetched, returns before anything is
        // hashed; DownloadAsync has already logged a failure. Only content whose computed hash
        // equals the requested one reaches the caller.
        if (data is null || BlobHash.Equal(await ComputeBlobHashAsync(data), hash))
        {
            return data;
        }

        Log.Error($"The portal served blob {hex} with content of a different hash.");
        return null;
    }

    /// <summary>The project's groups; null, which is not the same as none, when they could not be listed.</summary>
    public async Task<AssetGroup[]?> GetPortalGroupsAsync(ObjectId projectId, CancellationToken cancellation = default)
    {
        using var activity = Tracer.StartActivity();
        // A JsonException from Parse is thrown while ListAsync is calling the delegate, inside its
        // try block, and so becomes null like a failed request.
        return await ListAsync(
            $"Asset/groups?projectId={projectId}",
            json => Task.FromResult(AssetGroupListing.Parse(json)),
            cancellation);
    }

    /// <summary>
    /// Sends the group's documents, each after the blobs it refers to; true when all of them arrived.
    /// </summary>
    public async Task<bool> UploadAssetGroupAsync(
        AssetGroup group,
        IAssetSource documents,
        IBlobSource blobs,
        IProgress<AssetGroupTransferProgress>? progress = null,
        CancellationToken cancellation = default)
    {
        using var activity = Tracer.StartActivity();
        // Checked before the first request, so a group without a project leaves nothing behind on
        // the portal.
        if (group.ProjectId == ObjectId.Empty)
        {
            Log.Error($"Asset group {group.Id} belongs to no project and cannot be uploaded.");
            return false;
        }

        var transfer = new AssetGroupTransfer(group, progress);
        var upload = new AssetGroupUpload(_connection, group.Id, documents, blobs, cancellation);
        // The group must exist before its documents are sent. If it can be neither created nor
        // found, the right side is not evaluated and no document leaves.
        return await CreateGroupAsync(group, cancellation)
            && await transfer.RunAsync(_connection.AllowedConcurrentConnections, upload.UploadAssetAsync, cancellation);
    }

    /// <summary>
    /// No request is made. DateTime.MinValue is the earliest possible time, so in a comparison by
    /// age the portal's copy never counts as the newer one.
    /// </summary>
    public Task<DateTime> GetSerializedAssetLastModificationTimeUtcByGuidAsync(Guid guid) =>
        Task.FromResult(DateTime.MinValue);

    public Task<bool> UpdateAssetAsync(BsonDocument document) => Task.FromResult(false);

    public Task<bool> DeleteAssetByGuidAsync(Guid guid) => Task.FromResult(false);

    /// <summary>
    /// The method is not async, so the exception is thrown at the call itself, even if the returned
    /// task is never awaited.
    /// </summary>
    public Task DeleteAllAssetsAsync() => throw new NotSupportedException("Assets cannot be deleted from the portal.");

    public Task<bool> CreateBlobAsync(byte[] hash, byte[] data, CancellationToken cancellation = default) =>
        Task.FromResult(false);

    public Task<bool> DeleteBlobAsync(byte[] hash, CancellationToken cancellation = default) => Task.FromResult(false);

    /// <summary>
    /// The result is empty whatever the portal holds, so it must not be read as proof that a blob
    /// is absent.
    /// </summary>
    public Task<byte[][]> GetAllBlobHashesAsync(CancellationToken cancellation = default) =>
        Task.FromResult<byte[][]>([]);

    public Task<DateTime> GetBlobCreationTimeUtcAsync(byte[] hash, CancellationToken cancellation = default) =>
        Task.FromResult(DateTime.MinValue);

    private static async Task<byte[]> ComputeBlobHashAsync(byte[] data)
    {
        using var activity = Tracer.StartActivity("ComputeBlobHash");
        // Hashing a large blob takes time, so it runs on the thread pool and does not hold up the
        // caller's thread.
        return await Task.Run(() => BlobHash.Compute(data));
    }

    private async Task CheckBatchingSupportAsync()
    {
        using var activity = Tracer.StartActivity();
        // If the probe throws, the flag keeps its initial false and single downloads carry on; the
        // constructor's call prints the exception.
        IsBatchingSupported = await _batches.ProbeAsync();
    }

    private async Task<Guid[]> QueryAsync(string pathAndQuery)
    {
        using var activity = Tracer.StartActivity();
        // A failed listing becomes an empty array here, so callers cannot tell it from a portal
        // without matches; only the log shows the difference. Parsing runs on the thread pool
        // because a list of all guids can be long.
        return await ListAsync(pathAndQuery, ParseAsync, CancellationToken.None) ?? [];

        static Task<Guid[]> ParseAsync(byte[] json) => Task.Run(() => JsonSerializer.Deserialize<Guid[]>(json) ?? []);
    }

    private async Task<T[]?> ListAsync<T>(
        string pathAndQuery, Func<byte[], Task<T[]>> parse, CancellationToken cancellation)
    {
        var response = await _connection.GetWithRetryAsync(pathAndQuery, cancellation);
        if (!response.IsOk)
        {
            PortalConnection.LogFailure(pathAndQuery, response);
            return null;
        }

        try
        {
            // The await has to stay inside the try block: returning the task itself would let a
            // JsonException raised on the thread pool pass the handler below. Exceptions of other
            // types do reach the caller.
            return await parse(response.Data);
        }
        catch (JsonException exception)
        {
            Log.Error($"Portal request {pathAndQuery} answered with an unreadable listing: {exception.Message}");
            return null;
        }
    }

    private async Task<bool> CreateGroupAsync(AssetGroup group, CancellationToken cancellation)
    {
        const string Path = "Asset/create-group";
        // The project id is written as text, its 24 hexadecimal digits, and so does not depend on
        // how the JSON writer treats an ObjectId.
        var body = PortalJson.Write(
            new { assetGroupGuid = group.Id, name = group.Name, projectId = $"{group.ProjectId}" });
        var response = await _connection.PostAsync(Path, body, PortalJson.ContentType, cancellation);

        // A portal may refuse to create a group that it has, with whatever status.
        if (response.IsOk
            || (await GetPortalGroupsAsync(group.ProjectId, cancellation) ?? []).Any(listed => listed.Id == group.Id))
        {
            // This also covers a group that was created although the answer got lost: the code is
            // 0, but the listing contains the id. A repeated upload can therefore continue into an
            // existing group.
            return true;
        }

        // What is logged is the answer to the creation, not to the listing that followed. A
        // listing that failed counts as one without the group.
        PortalConnection.LogFailure($"{Path} for {group.Id}", response);
        return false;
    }
}
