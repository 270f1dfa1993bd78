namespace Engine.Geometry;

/// <summary>For a model that the user has on this device: reads the web without credentials.</summary>
public sealed class LocalDownloadProvider : IGltfDownloadProvider
{
    private static readonly TimeSpan DownloadTimeout = TimeSpan.FromMinutes(2);

    public async Task<byte[]> FetchAsync(Uri uri, long mostBytes)
    {
        var request = new WebRequest(HttpMethod.Get, uri) { Timeout = DownloadTimeout, MaxResponseBytes = mostBytes };
        await request.SendAsync();
        return request.Result == WebRequestResult.Success
            ? request.ResponseBody
            : throw new IOException($"Failed to download {uri}: {request.Error}");
    }
}
