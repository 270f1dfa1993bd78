namespace Runtime.Interfaces;

/// <summary>Reads asset documents by GUID. What it does not know is null, false or the minimum date.</summary>
public interface IAssetSource
{
    event Action? OnAssetsChanged;

    Task<Guid[]> GetAllSerializedAssetGuidsAsync();

    Task<bool> HasSerializedAssetWithGuidAsync(Guid guid);

    /// <summary>A fresh document object, which the caller may change.</summary>
    Task<ISerializedAsset?> GetSerializedAssetByGuidAsync(Guid guid);

    /// <summary>The document as BSON.</summary>
    Task<byte[]?> GetSerializedAssetBytesByGuidAsync(Guid guid);

    /// <summary>The documents of the class and of those derived from it.</summary>
    Task<Guid[]> GetSerializedAssetGuidsByTypeAsync<T>()
        where T : class, ISerializedAsset;

    Task<DateTime> GetSerializedAssetLastModificationTimeUtcByGuidAsync(Guid guid);
}
