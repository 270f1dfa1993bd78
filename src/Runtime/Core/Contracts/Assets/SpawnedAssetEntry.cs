namespace Runtime.Interfaces;

/// <summary>One asset in the scene.</summary>
/// <param name="ObjectId">The network object id in a session, the scene object's instance id outside one.</param>
/// <param name="AssetTypeName">The short class name of the asset's document.</param>
public readonly record struct SpawnedAssetEntry(ulong ObjectId, Guid AssetGuid, string AssetTypeName);
