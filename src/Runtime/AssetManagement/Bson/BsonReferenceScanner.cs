/*
 * Walks a generic BSON tree depth first and yields asset GUIDs or blob-reference sub-documents,
 * with no need of the asset's class. Both walks start from the root's elements and pass over the
 * external element there, and the GUID walk passes over the document's own id as well. A branch
 * ends at its first match. Repeated references are yielded as often as they occur.
 */
using MongoDB.Bson;
using Runtime.Data.Documents;

namespace Runtime.AssetManagement.Bson;

/// <summary>Finds what a document of any class refers to, by shape alone. The sequences are lazy.</summary>
public static class BsonReferenceScanner
{
    private const string ExternalElement = nameof(AssetContainer.External);
    private const int GuidLength = 16;

    /// <summary>Every mention of another asset, in document order.</summary>
    public static IEnumerable<Guid> ReferencesIn(BsonDocument document) =>
        document
            .Where(element => element.Name is not (SerializedAssetBson.IdElement or ExternalElement))
            .SelectMany(element => GuidsIn(element.Value));

    /// <summary>The document's own blob-reference sub-documents, not copies, in document order.</summary>
    public static IEnumerable<BsonDocument> BlobRefsIn(BsonDocument document) =>
        document.Where(element => element.Name != ExternalElement).SelectMany(element => BlobRefsBelow(element.Value));

    public static IEnumerable<byte[]> ExternalBlobHashesIn(BsonDocument document) =>
        BlobRefsIn(document).Where(reference => !IsInline(reference)).Select(HashOf);

    /// <summary>
    /// Goes by the element's presence, which works because BlobRef leaves InlineData out when it is
    /// null; an explicit null in a document would count as inline.
    /// </summary>
    public static bool IsInline(BsonDocument reference) => reference.Contains(nameof(BlobRef.InlineData));

    public static byte[] HashOf(BsonDocument reference) => reference[nameof(BlobRef.Hash)].AsBsonBinaryData.Bytes;

    /// <summary>
    /// The length is tested before ToGuid, which needs 16 bytes. An all-zero GUID falls through to
    /// ChildrenOf, which has nothing for a binary value, so an unset reference yields nothing.
    /// </summary>
    private static IEnumerable<Guid> GuidsIn(BsonValue value) =>
        value is BsonBinaryData { SubType: BsonBinarySubType.UuidStandard, Bytes.Length: GuidLength } binary
        && binary.ToGuid() != Guid.Empty
            ? [binary.ToGuid()]
            : ChildrenOf(value).SelectMany(GuidsIn);

    private static IEnumerable<BsonDocument> BlobRefsBelow(BsonValue value) =>
        value is BsonDocument document && IsBlobRef(document)
            ? [document]
            : ChildrenOf(value).SelectMany(BlobRefsBelow);

    /// <summary>
    /// Extra elements do not matter, so any sub-document with these three names is taken for a blob
    /// reference.
    /// </summary>
    private static bool IsBlobRef(BsonDocument document) =>
        document.Contains(nameof(BlobRef.Count))
        && document.Contains(nameof(BlobRef.Stride))
        && document.Contains(nameof(BlobRef.Hash));

    private static IEnumerable<BsonValue> ChildrenOf(BsonValue value) => value switch
    {
        BsonDocument document => document.Values,
        BsonArray array => array,
        _ => [],
    };
}
