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
    /// <summary>Whether the source is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? source, [NotNullWhen(true)] out Uri? uri) =>
        Uri.TryCreate(source, UriKind.Absolute, out uri) && IsOnTheWeb(uri);

    public async Task<byte[]> FetchAsync(Uri uri)
    {
        if (!IsOnTheWeb(uri))
        {
            throw new IOException($"A downloaded model may not refer to {uri}.");
        }

        var request = new WebRequest(HttpMethod.Get, uri);
        if (HaveSameOrigin(uri, new Uri(await PortalSession.Configuration.Address)))
        {
            request.WithBearer(GameSettings.AuthenticationToken);
        }

        await PortalConnection.SendAbortingOnStallAsync(request, CancellationToken.None);
        return request.Result == WebRequestResult.Success
            ? request.ResponseBody
            : throw new IOException($"Failed to download {uri.OriginalString}: {request.Error}");
    }

    private static bool IsOnTheWeb(Uri uri) => uri.Scheme is "http" or "https";

    private static bool HaveSameOrigin(Uri a, Uri b) => (a.Scheme, a.IdnHost, a.Port) == (b.Scheme, b.IdnHost, b.Port);
}
