namespace Engine.Geometry;

/// <summary>For a model that the user has on this device: reads files, and the web without credentials.</summary>
public sealed class LocalDownloadProvider : IGltfDownloadProvider
{
    private static readonly TimeSpan DownloadTimeout = TimeSpan.FromMinutes(2);

    public async Task<byte[]> FetchAsync(Uri uri)
    {
        if (uri.IsFile)
        {
            return await File.ReadAllBytesAsync(uri.LocalPath);
        }

        var request = await new WebRequest(HttpMethod.Get, uri) { Timeout = DownloadTimeout }.SendAsync();
        return request.Result == WebRequestResult.Success
            ? request.ResponseBody
            : throw new IOException($"Failed to download {uri}: {request.Error}");
    }
}
