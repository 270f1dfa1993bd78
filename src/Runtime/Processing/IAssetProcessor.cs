using Runtime.Interfaces;

namespace Runtime.Processing;

/// <summary>A step of an import that works on a stored document and on those that it refers to.</summary>
public interface IAssetProcessor
{
    /// <summary>
    /// Completes when every change is stored. Whoever needs the changed documents fetches them again.
    /// </summary>
    Task ProcessAsset(ISerializedAsset asset);
}
