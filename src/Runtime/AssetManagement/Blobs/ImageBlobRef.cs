namespace Runtime.AssetManagement;

/// <summary>A PNG image inside a document.</summary>
public sealed class ImageBlobRef : BlobRef<byte>;
