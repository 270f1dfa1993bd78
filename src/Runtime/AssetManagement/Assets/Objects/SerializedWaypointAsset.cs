namespace Runtime.AssetManagement.Assets;

/// <summary>The place in a scene at which its visitors arrive.</summary>
public sealed class SerializedWaypointAsset : SerializedObjectAsset;
