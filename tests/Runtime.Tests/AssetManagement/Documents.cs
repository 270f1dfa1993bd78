/*
 * Builds the documents and blob references from which the store tests make up their contents, by
 * way of the same serializers that the store's assets use.
 */
using MongoDB.Bson;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.AssetManagement.Bson;

namespace Runtime.Tests.AssetManagement;

/// <summary>Small documents and blobs to fill a store with.</summary>
internal static class Documents
{
    public static BsonDocument Named(string name, Guid? guid = null) =>
        SerializedAssetBson.ToDocument(new SerializedObjectGroupAsset { Guid = guid ?? Guid.NewGuid(), Name = name });

    /// <summary>
    /// The group asset has no Arrays member, so the references sit in an element unknown to its
    /// type.
    /// </summary>
    public static BsonDocument Holding(params BsonDocument[] references) =>
        Named("Holder").Add("Arrays", new BsonArray(references));

    public static BsonDocument Inline(byte[] data) => BlobRef<byte>.FromArray(data).ToBsonDocument();

    /// <summary>
    /// Without its inline data the reference still names the blob by hash.
    /// </summary>
    public static BsonDocument External(byte[] data)
    {
        var reference = Inline(data);
        reference.Remove("InlineData");
        return reference;
    }

    public static byte[] Noise(int length, int seed = 0)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
