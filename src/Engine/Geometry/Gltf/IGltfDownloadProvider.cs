namespace Engine.Geometry;

/// <summary>Fetches the buffers and images that a model keeps outside its own file.</summary>
public interface IGltfDownloadProvider
{
    /// <exception cref="IOException">The resource cannot or may not be fetched.</exception>
    Task<byte[]> FetchAsync(Uri uri);
}
