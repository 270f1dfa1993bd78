/*
 * Sends asset requests to the portal and reduces each outcome to a PortalResponse. GET and POST
 * both end in SendAsync, which waits for a free slot, has the current PortalSession build the
 * request, adds the stored token and frees the slot at the end. While a request runs, a separate
 * loop checks its byte counts once per frame and aborts it when they stand still. A PortalSession
 * must have woken before the first request, because PortalSession.Current throws without one.
 */
using System.Text;
using Engine;
using Runtime.Data;
using Runtime.Portal;
using Runtime.Utils;

namespace Runtime.AssetManagement;

/// <summary>
/// Carries all requests for assets: limits those in flight, aborts those that stall and logs failures.
/// </summary>
internal sealed class PortalConnection(int allowedConcurrentConnections)
{
    public const string OctetStream = "application/octet-stream";

    private static readonly TimeSpan StallTimeout = TimeSpan.FromSeconds(15);

    private readonly SemaphoreSlim _connectionLock = new(allowedConcurrentConnections);

    public int AllowedConcurrentConnections { get; } = allowedConcurrentConnections;

    public static void LogFailure(string what, PortalResponse response)
    {
        var status = response.HasNoConnection ? "no connection" : $"{response.Code}";
        // Decoding replaces invalid bytes instead of throwing, so a binary body cannot make the
        // logging itself fail.
        var body = Encoding.UTF8.GetString(response.Data);
        Log.Error($"Portal request {what} failed ({status}): {response.Error} {body}".TrimEnd());
    }

    /// <summary>
    /// Sent once only: after a code of 0 it is unknown whether the portal has already acted on the
    /// body, so the caller must find out.
    /// </summary>
    public Task<PortalResponse> PostAsync(
        string pathAndQuery, byte[] body, string contentType, CancellationToken cancellation = default) =>
        SendAsync(HttpMethod.Post, pathAndQuery, (body, contentType), cancellation);

    public async Task<PortalResponse> GetWithRetryAsync(string pathAndQuery, CancellationToken cancellation = default)
    {
        var response = await SendAsync(HttpMethod.Get, pathAndQuery, content: null, cancellation);
        // Only a missing answer, code 0, earns the one further attempt; a status such as 500 is an
        // answer and is returned. The second attempt queues for a slot again.
        return response.HasNoConnection
            ? await SendAsync(HttpMethod.Get, pathAndQuery, content: null, cancellation)
            : response;
    }

    /// <summary>
    /// The whole body is downloaded and then dropped, and any outcome but status 200 gives false.
    /// </summary>
    public async Task<bool> ExistsAsync(string pathAndQuery, CancellationToken cancellation = default) =>
        await DownloadAsync(pathAndQuery, cancellation) is not null;

    /// <summary>
    /// Null when the portal does not know the thing, or, with a line in the log, when the request fails.
    /// </summary>
    public async Task<byte[]?> DownloadAsync(string pathAndQuery, CancellationToken cancellation = default)
    {
        var response = await GetWithRetryAsync(pathAndQuery, cancellation);
        // A 404 is an ordinary answer and stays out of the log. So 200 gives the data, 404 gives a
        // silent null, and 500, or 0 after both attempts, gives null with an error logged.
        if (response.Code is not (PortalResponse.Ok or PortalResponse.NotFound))
        {
            LogFailure(pathAndQuery, response);
        }

        return response.IsOk ? response.Data : null;
    }

    // The answer is awaited itself and only the watch goes frame by frame, so that a request does not cost a frame.
    /// <param name="endBy">When the request is aborted however steadily it goes on; null for never.</param>
    internal static async Task SendAbortingOnStallAsync(
        WebRequest request, CancellationToken cancellation, DateTimeOffset? endBy = null)
    {
        var sending = request.SendAsync(cancellation);
        // The watch has to start before the await below, or there would be nothing left to watch.
        // It ends by itself once the request is done.
        AbortOnStallAsync(request, PortalSession.Configuration.Time, endBy).PrintExceptionsOnFaulted();
        await sending;
    }

    private static async Task AbortOnStallAsync(WebRequest request, TimeProvider time, DateTimeOffset? endBy)
    {
        var (transferredBytes, lastProgressTime) = (0L, time.GetTimestamp());
        while (!request.IsDone)
        {
            await Wait.NextFrame();
            // Both directions are added up, so a long upload counts as progress before the first
            // byte of the answer arrives.
            var bytes = request.UploadedBytes + request.DownloadedBytes;
            // Comparing with a null endBy yields false, so without a deadline only the stall check
            // applies. The deadline is tested first so that steady progress cannot put it off.
            if (time.GetUtcNow() >= endBy)
            {
                request.Abort();
            }
            else if (bytes != transferredBytes)
            {
                (transferredBytes, lastProgressTime) = (bytes, time.GetTimestamp());
            }
            else if (time.GetElapsedTime(lastProgressTime) > StallTimeout)
            {
                // If the last byte moved at second 40, the abort comes in the first frame after
                // second 55. Time spent waiting for the portal to start answering counts as well.
                request.Abort();
            }
        }
    }

    private async Task<PortalResponse> SendAsync(
        HttpMethod method, string pathAndQuery, (byte[] Body, string Type)? content, CancellationToken cancellation)
    {
        using (CdnAssetCollection.Tracer.StartActivity("WaitForConnection"))
        {
            // This stands outside the try block: a wait that is cancelled has taken no slot, and
            // releasing one would raise the limit.
            await _connectionLock.WaitAsync(cancellation);
        }

        try
        {
            using var activity = CdnAssetCollection.Tracer.StartActivity("Request");
            // Callers pass paths without the leading slash that CreateRequestAsync expects:
            // "Asset/query" becomes "/Asset/query".
            var request = await PortalSession.Current.CreateRequestAsync(method, $"/{pathAndQuery}");
            if (content is not null)
            {
                (request.Body, request.ContentType) = content.Value;
            }

            await SendAbortingOnStallAsync(request.WithBearer(GameSettings.AuthenticationToken), cancellation);
            // If a cancelled request ends without throwing, this turns it into a cancellation.
            // Otherwise it could pass for a lost connection and be tried again.
            cancellation.ThrowIfCancellationRequested();
            activity?.SetTag("request.downloaded_bytes", $"{request.DownloadedBytes}");
            var code = request.Result == WebRequestResult.ConnectionError ? 0 : request.StatusCode;
            return new PortalResponse(code, request.ResponseBody, request.Error);
        }
        finally
        {
            // Runs on success, failure and cancellation alike. A slot that was not returned would
            // lower the limit for good, until every request waited forever.
            _connectionLock.Release();
        }
    }
}
