namespace Runtime.Interfaces;

/// <summary>An asset document that is the stored form of an engine object.</summary>
public interface ISerializedAsset<T> : ISerializedAsset
    where T : class
{
    /// <summary>Builds a new object, which the caller owns; null when this device cannot show the document.</summary>
    Task<T?> BuildAssetAsync();

    Task CopyDataFromAsync(T asset);
}
