using MongoDB.Bson;
using MongoDB.Bson.Serialization;
using MongoDB.Bson.Serialization.Options;
using MongoDB.Bson.Serialization.Serializers;
using Runtime.Data.Bson;

namespace Runtime.AssetManagement.Bson;

/// <summary>Teaches the BSON library our values and documents, before anything else uses it.</summary>
public static class BsonSerialization
{
    private static bool _isInitialized;

    public static void Initialize()
    {
        if (_isInitialized)
        {
            return;
        }

        BsonSerializer.RegisterSerializer(new GuidSerializer(GuidRepresentation.Standard));

        // Left to itself, the library refuses a double that another writer did not round to single precision.
        var rounding = new RepresentationConverter(allowOverflow: true, allowTruncation: true);
        BsonSerializer.RegisterSerializer(new SingleSerializer(BsonType.Double, rounding));

        BsonSerializer.RegisterSerializer(new Vector2BsonSerializer());
        BsonSerializer.RegisterSerializer(new Vector3BsonSerializer());
        BsonSerializer.RegisterSerializer(new Vector4BsonSerializer());
        BsonSerializer.RegisterSerializer(new QuaternionBsonSerializer());
        BsonSerializer.RegisterSerializer(new ColorBsonSerializer());
        BsonSerializer.RegisterSerializer(new Vector3IntBsonSerializer());
        BsonSerializer.RegisterSerializer(new SphericalHarmonicsL2BsonSerializer());
        SerializedAssetClassMaps.Register();
        _isInitialized = true;
    }
}
