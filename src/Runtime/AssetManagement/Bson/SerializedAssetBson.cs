/*
 * Converts an asset between its object, its generic document and its bytes, and reads identity and
 * class names from the generic form without building the object. Bytes go through GuardedBson,
 * which walks the nesting before it decodes, while FromDocument starts from a tree already in
 * memory. BsonSerialization.Initialize has to run first, since it registers the class maps and
 * serializers used here.
 */
using MongoDB.Bson;
using MongoDB.Bson.Serialization;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;

namespace Runtime.AssetManagement.Bson;

/// <summary>Converts between document objects, generic BSON documents and bytes, on any thread.</summary>
public static class SerializedAssetBson
{
    public const string IdElement = "_id";
    public const string TypeElement = "_t";

    public static byte[] ToBytes(ISerializedAsset asset) => ((SerializedAsset)asset).ToBson();

    public static BsonDocument ToDocument(ISerializedAsset asset) => ((SerializedAsset)asset).ToBsonDocument();

    public static SerializedAsset FromBytes(byte[] bytes) => GuardedBson.Deserialize<SerializedAsset>(bytes);

    public static SerializedAsset FromDocument(BsonDocument document) =>
        BsonSerializer.Deserialize<SerializedAsset>(document);

    public static BsonDocument DocumentFromBytes(byte[] bytes) => GuardedBson.Deserialize<BsonDocument>(bytes);

    public static Guid GuidOf(BsonDocument document) => document[IdElement].AsGuid;

    /// <summary>The short names of the document's classes, the root first.</summary>
    public static IEnumerable<string> TypeAncestryOf(BsonDocument document) =>
        document[TypeElement] is BsonArray names
            ? names.Select(name => name.AsString)
            : [document[TypeElement].AsString];

    /// <summary>
    /// The root comes first, so the last name is the concrete class; a lone string is its own last
    /// name.
    /// </summary>
    public static string TypeNameOf(BsonDocument document) => TypeAncestryOf(document).Last();
}
