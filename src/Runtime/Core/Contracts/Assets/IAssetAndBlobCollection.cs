namespace Runtime.Interfaces;

/// <summary>Holds asset documents together with the blobs that they refer to.</summary>
public interface IAssetAndBlobCollection : IAssetCollection, IBlobCollection;
