using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Geometry;
using Runtime.AssetManagement;
using Runtime.Data;
using Runtime.Portal;
using Runtime.Utils;

namespace Runtime.Import;

/// <summary>
/// Downloads a model and what it refers to. Any peer may name the model, so it gets at no file of this device, and
/// the user's token goes to the portal alone.
/// </summary>
public sealed class PortalDownloadProvider : IGltfDownloadProvider
{
    /// <summary>
    /// The longest that one download may take: over a slow line of 4 Mbit/s, the 512 MB that a model may have at most
    /// arrive in about 17 minutes. A server that drips its answer a byte at a time never stalls, and is cut off here.
    /// </summary>
    public static readonly TimeSpan MostTimePerDownload = TimeSpan.FromMinutes(20);

    /// <summary>
    /// The longest that all the downloads of one import may take together, which a model that refers to many slow
    /// resources would otherwise multiply.
    /// </summary>
    public static readonly TimeSpan MostTimePerImport = TimeSpan.FromMinutes(30);

    /// <summary>
    /// Whether only addresses of the open internet may be reached, and the portal's: set when a guest named the
    /// model, who must not make the host reach into its own machine or network.
    /// </summary>
    public bool RefusesLocalAddresses { get; init; }

    /// <summary>Whether the portal gets the user's token; a model from this device reads the web without it.</summary>
    public bool SendsToken { get; init; } = true;

    /// <summary>When all the downloads of the import must have ended; null for an import without that bound.</summary>
    public DateTimeOffset? ImportEndsBy { get; init; }

    /// <summary>Whether the source is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? source, [NotNullWhen(true)] out Uri? uri) =>
        Uri.TryCreate(source, UriKind.Absolute, out uri) && IsOnTheWeb(uri);

    public async Task<byte[]> FetchAsync(Uri uri, long mostBytes)
    {
        if (!IsOnTheWeb(uri))
        {
            throw new IOException($"A downloaded model may not refer to {uri}.");
        }

        var portal = new Uri(await PortalSession.Configuration.Address);
        var request = new WebRequest(HttpMethod.Get, uri) { MaxResponseBytes = mostBytes };
        if (SendsToken && HaveSameOrigin(uri, portal))
        {
            request.WithBearer(GameSettings.AuthenticationToken);
        }

        if (RefusesLocalAddresses)
        {
            var portalAddresses = await AddressesOfAsync(portal);
            var trusted = PortalSession.Configuration.TrustedImportServers;
            request.AllowsAddress = endPoint => PublicAddress.Is(endPoint.Address)
                || (endPoint.Port == portal.Port && portalAddresses.Contains(endPoint.Address))
                || trusted.Contains(endPoint);
        }

        var configuration = PortalSession.Configuration;
        var downloadEndsBy = configuration.Time.GetUtcNow() + configuration.MostTimePerImportDownload;
        var isImportFirstToEnd = ImportEndsBy < downloadEndsBy;
        var endBy = isImportFirstToEnd ? ImportEndsBy!.Value : downloadEndsBy;
        await PortalConnection.SendAbortingOnStallAsync(request, CancellationToken.None, endBy);

        // The watch over the time looks once a frame, so a download can end past its time between two looks; it is
        // refused all the same, or how long an import may take would hang on how busy the frame is.
        if (request.Result == WebRequestResult.Success && configuration.Time.GetUtcNow() < endBy)
        {
            return request.ResponseBody;
        }

        var failure = configuration.Time.GetUtcNow() < endBy ? request.Error
            : isImportFirstToEnd
                ? $"The import's downloads took longer than {Describe(configuration.MostTimeForImportDownloads)}, the "
                    + "most that they may take together."
                : $"It took longer than {Describe(configuration.MostTimePerImportDownload)}, the most that one "
                    + "download may take.";
        throw new IOException($"Failed to download {uri.OriginalString}: {failure}");
    }

    private static string Describe(TimeSpan time) =>
        time >= TimeSpan.FromMinutes(1) ? $"{time.TotalMinutes:0.#} min" : $"{time.TotalSeconds:0.#} s";

    private static bool IsOnTheWeb(Uri uri) => uri.Scheme is "http" or "https";

    private static bool HaveSameOrigin(Uri a, Uri b) => (a.Scheme, a.IdnHost, a.Port) == (b.Scheme, b.IdnHost, b.Port);

    private static async Task<HashSet<System.Net.IPAddress>> AddressesOfAsync(Uri portal)
    {
        try
        {
            var addresses = System.Net.IPAddress.TryParse(portal.IdnHost.Trim('[', ']'), out var literal)
                ? [literal]
                : await System.Net.Dns.GetHostAddressesAsync(portal.IdnHost);
            return [.. addresses.Select(address => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address)];
        }
        catch (System.Net.Sockets.SocketException)
        {
            return [];
        }
    }
}
