using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Engine;

/// <summary>
/// One HTTP exchange whose progress can be watched. Sending never throws: the outcome is in <see cref="Result"/>.
/// Redirects are followed without the "Authorization" header.
/// </summary>
public sealed class WebRequest(HttpMethod method, Uri uri)
{
    private const int ChunkSize = 64 * 1024;

    private static readonly HttpClient Client = new(new SocketsHttpHandler { UseCookies = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource _aborted = new();
    private long _uploadedBytes;
    private long _downloadedBytes;

    public HttpMethod Method { get; } = method;

    public Uri Uri { get; } = uri;

    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    public byte[]? Body { get; set; }

    public string ContentType { get; set; } = "application/octet-stream";

    /// <summary>The wall-clock limit for the whole exchange; none by default.</summary>
    public TimeSpan? Timeout { get; set; }

    public long UploadedBytes => Interlocked.Read(ref _uploadedBytes);

    public long DownloadedBytes => Interlocked.Read(ref _downloadedBytes);

    public WebRequestResult Result { get; private set; }

    public bool IsDone => Result != WebRequestResult.InProgress;

    /// <summary>The answer's status, or 0 when none came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>What went wrong, in words; empty on success.</summary>
    public string Error { get; private set; } = "";

    public byte[] ResponseBody { get; private set; } = [];

    public string ResponseText => Encoding.UTF8.GetString(ResponseBody);

    /// <summary>Ends the request as a connection error.</summary>
    public void Abort() => _aborted.Cancel();

    /// <summary>Sends the request and returns it once it has ended. Cancelling aborts it.</summary>
    public async Task<WebRequest> SendAsync(CancellationToken cancellation = default)
    {
        using var givenUp = CancellationTokenSource.CreateLinkedTokenSource(_aborted.Token, cancellation);
        if (Timeout is { } timeout)
        {
            givenUp.CancelAfter(timeout);
        }

        try
        {
            Result = await Task.Run(() => ExchangeAsync(givenUp.Token), CancellationToken.None);
        }
        catch (Exception) when (givenUp.IsCancellationRequested)
        {
            var wasAborted = _aborted.IsCancellationRequested || cancellation.IsCancellationRequested;
            (Error, Result) = (wasAborted ? "Request aborted" : "Request timed out", WebRequestResult.ConnectionError);
        }
        catch (Exception exception)
        {
            (Error, Result) = (exception.Message, WebRequestResult.ConnectionError);
        }

        return this;
    }

    private async Task<WebRequestResult> ExchangeAsync(CancellationToken cancellation)
    {
        using var request = CreateMessage();
        using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation);
        StatusCode = (int)response.StatusCode;

        // The buffer grows with what arrives, not with what the server announces.
        using var received = new MemoryStream();
        await using var stream = await response.Content.ReadAsStreamAsync(cancellation);
        var chunk = new byte[ChunkSize];
        while (await stream.ReadAsync(chunk, cancellation) is > 0 and var count)
        {
            received.Write(chunk, 0, count);
            Interlocked.Add(ref _downloadedBytes, count);
        }

        ResponseBody = received.ToArray();
        if (response.IsSuccessStatusCode)
        {
            return WebRequestResult.Success;
        }

        Error = $"HTTP/{response.Version} {StatusCode} {response.ReasonPhrase}";
        return WebRequestResult.ProtocolError;
    }

    private HttpRequestMessage CreateMessage()
    {
        var request = new HttpRequestMessage(Method, Uri);
        if (Body is not null)
        {
            request.Content = new CountedContent(this, Body);
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(ContentType);
        }

        foreach (var (name, value) in Headers)
        {
            // The client's own complaint would quote the value, which may be a secret.
            if (value.AsSpan().ContainsAny('\r', '\n') || !request.Headers.TryAddWithoutValidation(name, value))
            {
                throw new FormatException($"The header '{name}' cannot be sent.");
            }
        }

        return request;
    }

    private sealed class CountedContent(WebRequest owner, byte[] body) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            SerializeToStreamAsync(stream, context, CancellationToken.None);

        protected override async Task SerializeToStreamAsync(
            Stream stream, TransportContext? context, CancellationToken cancellation)
        {
            for (var sent = 0; sent < body.Length;)
            {
                var count = Math.Min(ChunkSize, body.Length - sent);
                await stream.WriteAsync(body.AsMemory(sent, count), cancellation);
                sent += count;
                Interlocked.Exchange(ref owner._uploadedBytes, sent);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = body.Length;
            return true;
        }
    }
}
