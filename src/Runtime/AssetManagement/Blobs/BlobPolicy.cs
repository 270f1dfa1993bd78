namespace Runtime.AssetManagement;

/// <summary>The sizes, in bytes, at which inline data leaves a document for the blob store.</summary>
public static class BlobPolicy
{
    private const int Mebibyte = 1 << 20;

    /// <summary>No stored document may be longer.</summary>
    public static int MaxDocumentLength { get; set; } = 15 * Mebibyte;

    /// <summary>A longer document gives up its inline data, the largest first.</summary>
    public static int ExternalizeAboveLength { get; set; } = 2 * Mebibyte;

    /// <summary>Shorter data stays inline, unless the document could not be stored with it.</summary>
    public static int MinExternalizedBlobLength { get; set; } = Mebibyte;
}
