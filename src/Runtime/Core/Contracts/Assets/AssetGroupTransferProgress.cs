namespace Runtime.Interfaces;

/// <summary>How many items of an asset group have been moved, have failed, and there are in all.</summary>
public readonly record struct AssetGroupTransferProgress(int Transferred, int Failed, int Total);
