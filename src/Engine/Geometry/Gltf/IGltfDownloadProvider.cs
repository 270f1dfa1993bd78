namespace Engine.Geometry;

/// <summary>Fetches the buffers and images that a model keeps on the web.</summary>
public interface IGltfDownloadProvider
{
    /// <param name="mostBytes">A longer resource is refused before more than this is kept of it.</param>
    /// <exception cref="IOException">The resource cannot or may not be fetched.</exception>
    Task<byte[]> FetchAsync(Uri uri, long mostBytes);
}
