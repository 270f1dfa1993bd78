using MongoDB.Bson;
using MongoDB.Bson.IO;
using MongoDB.Bson.Serialization;
using MongoDB.Bson.Serialization.Conventions;
using Runtime.AssetManagement.Assets;
using Runtime.Data.Documents;

namespace Runtime.AssetManagement.Bson;

/// <summary>Registers which members of the document classes are stored, and how a document names its class.</summary>
internal static class SerializedAssetClassMaps
{
    private const string ConventionPackName = "MarkedMembersOnly";

    public static void Register()
    {
        ConventionRegistry.Register(
            ConventionPackName,
            new ConventionPack { new MarkedMembersOnlyConvention() },
            type => type.IsAssignableTo(typeof(SerializedAsset)) || type == typeof(SerializedTransform));

        BsonSerializer.RegisterDiscriminatorConvention(
            typeof(SerializedAsset), StandardDiscriminatorConvention.Hierarchical);
        BsonSerializer.RegisterDiscriminatorConvention(typeof(AssetContainer), new NoDiscriminatorConvention());
        BsonClassMap.TryRegisterClassMap<SerializedAsset>(map =>
        {
            map.AutoMap();
            map.SetIsRootClass(true);
        });

        // Looking a class up maps it and its bases, and makes its name known to readers.
        foreach (var type in SerializedAssetTypes.All.Prepend(typeof(SerializedTransform)))
        {
            BsonClassMap.LookupClassMap(type);
        }
    }

    // To the generic view of a document, the class names are data like any other.
    private sealed class NoDiscriminatorConvention : IDiscriminatorConvention
    {
        public string? ElementName => null;

        public Type GetActualType(IBsonReader bsonReader, Type nominalType) => nominalType;

        public BsonValue? GetDiscriminator(Type nominalType, Type actualType) => null;
    }
}
