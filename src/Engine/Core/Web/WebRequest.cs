using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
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

    private static readonly HttpRequestOptionsKey<Func<IPEndPoint, bool>> AddressRule = new(nameof(AllowsAddress));

    // Requests that may not reach every address keep connections of their own, and no proxy, which would be the
    // only address ever connected to.
    private static readonly HttpClient GuardedClient = new(new SocketsHttpHandler
    {
        UseCookies = false,
        UseProxy = false,
        ConnectCallback = ConnectAllowedAsync,
    })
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

    /// <summary>
    /// The most that the answer's body may have. A longer one ends the request as a connection error, before more than
    /// this is kept; none by default.
    /// </summary>
    public long? MaxResponseBytes { get; set; }

    /// <summary>Whether a connection may be made to an address and port; every one is allowed by default.</summary>
    /// <remarks>
    /// It is asked of the addresses that the name resolves to, of the one actually connected to, and of every
    /// redirect's.
    /// </remarks>
    public Func<IPEndPoint, bool>? AllowsAddress { get; set; }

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
        var client = AllowsAddress is null ? Client : GuardedClient;
        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation);
        StatusCode = (int)response.StatusCode;
        var most = MaxResponseBytes ?? long.MaxValue;
        if (response.Content.Headers.ContentLength > most)
        {
            return TooLong(most);
        }

        // The buffer grows with what arrives, not with what the server announces.
        using var received = new MemoryStream();
        await using var stream = await response.Content.ReadAsStreamAsync(cancellation);
        var chunk = new byte[ChunkSize];
        while (await stream.ReadAsync(chunk, cancellation) is > 0 and var count)
        {
            if (count > most - received.Length)
            {
                return TooLong(most);
            }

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

    private WebRequestResult TooLong(long most)
    {
        Error = $"The answer is longer than {BoundedFile.Describe(most)}, the most that is taken of it.";
        return WebRequestResult.ConnectionError;
    }

    private HttpRequestMessage CreateMessage()
    {
        var request = new HttpRequestMessage(Method, Uri);
        if (AllowsAddress is { } allows)
        {
            request.Options.Set(AddressRule, allows);
        }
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

    // Each address that the name resolves to is vetted, so that a name cannot lead to a refused address, and the
    // socket is connected to that very address, so that a second lookup cannot either.
    private static async ValueTask<Stream> ConnectAllowedAsync(
        SocketsHttpConnectionContext context, CancellationToken cancellation)
    {
        var allows = context.InitialRequestMessage.Options.TryGetValue(AddressRule, out var rule) ? rule : null;
        var (host, port) = (context.DnsEndPoint.Host, context.DnsEndPoint.Port);
        var addresses = IPAddress.TryParse(host, out var literal)
            ? [literal]
            : await Dns.GetHostAddressesAsync(host, cancellation);
        var allowed = addresses.Where(address => allows?.Invoke(new IPEndPoint(Plain(address), port)) ?? true).ToList();
        if (allowed.Count == 0)
        {
            throw new HttpRequestException($"The address of {host} may not be connected to.");
        }

        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync([.. allowed], port, cancellation);
            if (socket.RemoteEndPoint is not IPEndPoint connected
                || !(allows?.Invoke(new IPEndPoint(Plain(connected.Address), connected.Port)) ?? true))
            {
                throw new HttpRequestException($"The address of {host} may not be connected to.");
            }

            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static IPAddress Plain(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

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
