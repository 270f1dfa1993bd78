/*
 * Gathers requested GUIDs in _pendingAssets and posts them to the portal in batches. GetAsync adds
 * a waiter and starts a sender if fewer are running than the connection allows; each sender takes
 * batch after batch until nothing is pending. SendAssetBatchAsync fetches the records and gives
 * each waiter its document or null. The dictionary and the sender count have no lock, so callers
 * and continuations must share one thread.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Engine;
using Runtime.Data;
using Runtime.Utils;

namespace Runtime.AssetManagement;

/// <summary>
/// Fetches documents many to a request. Batches form by themselves while all senders are busy, so a lone request
/// is never held back.
/// </summary>
internal sealed class BatchedAssetDownload(PortalConnection connection)
{
    private const string Path = "Asset/get-many";
    private const int MaxAssetsPerBatch = 32;
    private const int GuidBytes = 16;
    /// <summary>
    /// 16 bytes of GUID and 2 of status make 18.
    /// </summary>
    private const int RecordHeadingBytes = GuidBytes + sizeof(ushort);

    private readonly Dictionary<Guid, TaskCompletionSource<byte[]?>> _pendingAssets = [];
    private int _assetSenderCount;

    /// <summary>Whether the portal takes batches at all.</summary>
    public async Task<bool> ProbeAsync() => (await PostAsync([])).IsOk;

    /// <summary>The document's bytes, or null.</summary>
    public Task<byte[]?> GetAsync(Guid guid)
    {
        // Callers share a waiter only while the GUID is pending. Once a batch has taken it, a new
        // call makes a new request.
        if (!_pendingAssets.TryGetValue(guid, out var waiter))
        {
            _pendingAssets[guid] = waiter = new TaskCompletionSource<byte[]?>();
        }

        // A sender runs up to its first await within this call, so a lone GUID leaves at once in a
        // batch of one. While all senders are busy, GUIDs pile up: of 40, one batch takes 32 and
        // the next the other 8.
        if (_assetSenderCount < connection.AllowedConcurrentConnections)
        {
            SendPendingAssetsAsync().PrintExceptionsOnFaulted();
        }

        return waiter.Task;
    }

    // Each record is a GUID, a 16-bit status and, with status 200, the document, which begins with its own length.
    private static Dictionary<Guid, (int Status, byte[]? Document)> SplitAssetBatch(ReadOnlySpan<byte> data)
    {
        Dictionary<Guid, (int, byte[]?)> records = [];
        while (!data.IsEmpty)
        {
            var heading = Take(ref data, RecordHeadingBytes);
            var status = BinaryPrimitives.ReadUInt16LittleEndian(heading[GuidBytes..]);
            var document = status == PortalResponse.Ok ? TakeDocument(ref data) : null;
            records[new Guid(heading[..GuidBytes])] = (status, document);
        }

        return records;
    }

    /// <summary>
    /// The length counts its own four bytes, so it is read without being consumed, and less than 4
    /// is refused. With a document of 100 bytes, a record takes 18 + 100 = 118 bytes.
    /// </summary>
    private static byte[] TakeDocument(ref ReadOnlySpan<byte> data) =>
        BinaryPrimitives.TryReadInt32LittleEndian(data, out var length) && length >= sizeof(int)
            ? Take(ref data, length).ToArray()
            : throw Unreadable();

    private static ReadOnlySpan<byte> Take(scoped ref ReadOnlySpan<byte> data, int count)
    {
        // An answer cut short ends in a FormatException here.
        var taken = count <= data.Length ? data[..count] : throw Unreadable();
        data = data[count..];
        return taken;
    }

    private static FormatException Unreadable() => new("The portal answered an asset batch with unreadable content.");

    private async Task SendPendingAssetsAsync()
    {
        // A sender serves many callers, so its batches belong in the trace of none of them.
        Activity.Current = null;
        _assetSenderCount++;
        try
        {
            while (_pendingAssets.Count > 0)
            {
                // ToDictionary makes a copy, because the entries leave _pendingAssets next. They
                // leave before the await, so that no other sender takes them as well.
                var batch = _pendingAssets.Take(MaxAssetsPerBatch).ToDictionary();
                foreach (var guid in batch.Keys)
                {
                    _pendingAssets.Remove(guid);
                }

                await SendAssetBatchAsync(batch);
            }
        }
        finally
        {
            _assetSenderCount--;
        }
    }

    private async Task SendAssetBatchAsync(Dictionary<Guid, TaskCompletionSource<byte[]?>> batch)
    {
        using var activity = CdnAssetCollection.Tracer.StartActivity("AssetBatch");
        activity?.SetTag("batch.assets", $"{batch.Count}");
        Dictionary<Guid, (int Status, byte[]? Document)> records = [];
        try
        {
            // If this throws, records stays empty and the waiters below still get their result,
            // which is null.
            records = await FetchRecordsAsync([.. batch.Keys]);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }

        foreach (var (guid, (status, _)) in records)
        {
            // Not found is an ordinary miss and is not logged.
            if (status is not (PortalResponse.Ok or PortalResponse.NotFound))
            {
                Log.Error($"Portal request {Path} failed for asset {guid} ({status}).");
            }
        }

        foreach (var (guid, waiter) in batch)
        {
            // A GUID without a record yields a default tuple, whose document is null. The caller's
            // continuation may run inside this call and ask for more, which adds to _pendingAssets
            // and leaves this batch alone.
            waiter.SetResult(records.GetValueOrDefault(guid).Document);
        }
    }

    private async Task<Dictionary<Guid, (int Status, byte[]? Document)>> FetchRecordsAsync(Guid[] guids)
    {
        var response = await PostAsync(guids);
        // A request that found no connection is sent once more, and the second outcome stands.
        if (response.HasNoConnection)
        {
            response = await PostAsync(guids);
        }

        if (!response.IsOk)
        {
            PortalConnection.LogFailure(Path, response);
            return [];
        }

        // Splitting copies each document, so it runs off the calling thread.
        return await Task.Run(() => SplitAssetBatch(response.Data));
    }

    private Task<PortalResponse> PostAsync(Guid[] guids) =>
        connection.PostAsync(Path, PortalJson.Write(guids), PortalJson.ContentType);
}
