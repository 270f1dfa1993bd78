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
    /// Whether only addresses of the open internet may be reached, and the portal's: set when a guest named the
    /// model, who must not make the host reach into its own machine or network.
    /// </summary>
    public bool RefusesLocalAddresses { get; init; }

    /// <summary>Whether the portal gets the user's token; a model from this device reads the web without it.</summary>
    public bool SendsToken { get; init; } = true;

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

        await PortalConnection.SendAbortingOnStallAsync(request, CancellationToken.None);
        return request.Result == WebRequestResult.Success
            ? request.ResponseBody
            : throw new IOException($"Failed to download {uri.OriginalString}: {request.Error}");
    }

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
