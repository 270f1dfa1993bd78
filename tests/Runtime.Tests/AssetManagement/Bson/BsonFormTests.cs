using Engine;
using MongoDB.Bson;
using MongoDB.Bson.Serialization;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.AssetManagement.Bson;
using Runtime.Data.Documents;

namespace Runtime.Tests.AssetManagement;

public sealed class BsonFormTests
{
    /// <summary>
    /// Space-separated element names in the order in which they are written; the longer lists are
    /// built on this one because inherited members come first.
    /// </summary>
    private const string ObjectMembers = "Name SubObjects SubObjectTransforms";
    private const string MeshObjectMembers =
        ObjectMembers + " CollisionType MeshGuid MaterialGuids MaterialLightmapPages ColliderGuids IsBlocked";

    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs many times in one process and
    /// Initialize has to bear being called again.
    /// </summary>
    public BsonFormTests() => BsonSerialization.Initialize();

    // Stores, the portal and peers of other versions hold these names, so a rename here is a change of format.
    [Theory]
    [InlineData("Object", ObjectMembers)]
    [InlineData("Object MeshObject", MeshObjectMembers)]
    [InlineData("Object MeshObject PlaceableObject", MeshObjectMembers + " Size SnapDirection")]
    [InlineData("Object Door SlidingDoor", ObjectMembers + " LocalHandlePosition SlideDirection SlideDistance")]
    [InlineData(
        "Object Door TurningDoor",
        ObjectMembers + " LocalHandlePosition HingePosition HingeAxis AngleLimit IsParallelogram")]
    [InlineData("Object LightObject", ObjectMembers + " Type Intensity Color")]
    [InlineData("Object HumanObject", ObjectMembers + " ModelName AnimationName")]
    [InlineData("Object AmbientHint", ObjectMembers + " AmbientHint")]
    [InlineData("Object Scene", ObjectMembers + " ObjectGroup")]
    [InlineData("Object Waypoint", ObjectMembers)]
    [InlineData("Object MeasurementObject", ObjectMembers + " MeasureTarget")]
    [InlineData("Object SketchObject", ObjectMembers)]
    [InlineData("ObjectGroup", "Name Members")]
    [InlineData("Mesh", "Vertices Triangles SubMeshCounts UV0s UV1s HasLightmapPages LightmapPages Colors Normals")]
    [InlineData("Texture", "Width Height Format IsSRGB MipChain Data Wrap IsFiltered")]
    [InlineData(
        "Material",
        "ShaderName ShaderKeyword TexturePropertyNames TexturePropertyGuids FloatPropertyNames FloatProperties "
        + "VectorPropertyNames VectorProperties")]
    public void EveryKindWritesItsAncestryAndItsMembers(string kinds, string members)
    {
        // Builds the expected type names from the root down: "Object MeshObject" becomes
        // SerializedAsset, SerializedObjectAsset, SerializedMeshObjectAsset. AmbientHint is the
        // one kind whose type name lacks the Asset suffix.
        string[] ancestry =
        [
            "SerializedAsset",
            .. kinds.Split(' ').Select(kind => kind == "AmbientHint" ? $"Serialized{kind}" : $"Serialized{kind}Asset"),
        ];
        // The last name of the ancestry is the concrete type, and it must be registered under
        // exactly that name.
        var type = SerializedAssetTypes.ByName[ancestry[^1]];

        var document = SerializedAssetBson.ToDocument((SerializedAsset)Activator.CreateInstance(type)!);

        Assert.Equal(ancestry, SerializedAssetBson.TypeAncestryOf(document));
        // Except keeps the order of the document, so this fails on a member that has moved as well
        // as on one that was added, dropped or renamed. The identity and type elements are left
        // out, as they belong to the common form.
        Assert.Equal(members.Split(' '), document.Names.Except(["_id", "_t"]));
        Assert.IsType(type, SerializedAssetBson.FromBytes(document.ToBson()));
    }

    [Fact]
    public void ATextureStoredBeforeItsSamplingWasKeptRepeatsAndBlends()
    {
        // Both values are the opposite of what is expected below, so the result can come only from
        // the defaults for missing elements and not from what was written here.
        var written = SerializedAssetBson.ToDocument(
            new SerializedTextureAsset { Wrap = Engine.Graphics.TextureWrap.Clamp, IsFiltered = false });
        written.Remove("Wrap");
        written.Remove("IsFiltered");

        var read = (SerializedTextureAsset)SerializedAssetBson.FromBytes(written.ToBson());

        Assert.Equal((Engine.Graphics.TextureWrap.Repeat, true), (read.Wrap, read.IsFiltered));
    }

    [Fact]
    public void UnknownElementsSurviveAReadAndAWrite()
    {
        // The unknown elements are planted at two depths, at the top and inside the blob
        // reference, because each level has to carry its own extras through.
        var mesh = new SerializedMeshAsset { Vertices = BlobRef<Vector3>.FromArray([Vector3.One]) };
        var written = SerializedAssetBson.ToDocument(mesh);
        written["Future"] = new BsonDocument { ["Weights"] = new BsonArray { 1, 2.5, "three" } };
        written["Vertices"]["Compression"] = "none";

        var asAsset = SerializedAssetBson.ToDocument(SerializedAssetBson.FromBytes(written.ToBson()));
        // AssetContainer is a second way through which a stored document can pass, and it must
        // lose as little as the typed asset does.
        var asContainer = BsonSerializer.Deserialize<AssetContainer>(written).ToBsonDocument();

        Assert.Equal(Sorted(written), Sorted(asAsset));
        Assert.Equal(Sorted(written), Sorted(asContainer));

        // BsonDocument equality depends on element order, and unknown elements may come back in
        // another place. Sorting covers the top level alone, so nested documents must still match
        // in order.
        static BsonDocument Sorted(BsonDocument document) => new(document.OrderBy(element => element.Name));
    }

    [Fact]
    public void ValuesAreWrittenInTheirAgreedForms()
    {
        var document = SerializedAssetBson.ToDocument(new SerializedPlaceableObjectAsset
        {
            Guid = Guid.Parse("00112233-4455-6677-8899-aabbccddeeff"),
            Size = new Vector3(0.1f, 2, 3),
            CollisionType = CollisionType.Mesh,
            SphericalHarmonics = new() { [1, 2] = 5 },
        });

        // The id holds the bytes in the order in which the guid is printed. Guid.ToByteArray would
        // begin with 33221100 instead.
        Assert.Equal("00112233445566778899aabbccddeeff", BlobHash.ToHex(document["_id"].AsBsonBinaryData.Bytes));
        // The float is widened as it is, so 0.1f is stored as about 0.10000000149 and not as the
        // double 0.1.
        Assert.Equal(new BsonDocument { ["x"] = (double)0.1f, ["y"] = 2.0, ["z"] = 3.0 }, document["Size"]);
        Assert.Equal("""{ "x" : 0, "y" : -1, "z" : 0 }""", document["SnapDirection"].ToJson());
        Assert.Equal(2, document["CollisionType"].AsInt32);
        Assert.Equal(27, document["SphericalHarmonics"].AsBsonArray.Count);
        // The 27 coefficients form one flat array of three rows of nine, so [1, 2] lands at 1 * 9
        // + 2 = 11.
        Assert.Equal(5, document["SphericalHarmonics"][11].AsDouble);
    }

    [Theory]
    [InlineData(BsonType.Document)]
    [InlineData(BsonType.Array)]
    [InlineData(BsonType.JavaScriptWithScope)]
    public void EndlessNestingIsRefusedBeforeItOverflowsTheStack(BsonType kind)
    {
        // A depth of 20 is read without complaint, which shows that the handmade bytes are well
        // formed and that the refusals below are due to depth alone.
        Assert.Equal(kind, SerializedAssetBson.DocumentFromBytes(Nested(kind, 20))["0"].BsonType);
        Assert.Throws<FormatException>(() => SerializedAssetBson.DocumentFromBytes(Nested(kind, 200_000)));
        Assert.Throws<FormatException>(() => SerializedAssetBson.FromBytes(Nested(kind, 200_000)));

        // The library will not write such a thing.
        static byte[] Nested(BsonType kind, int depth)
        {
            // Sizes in bytes: an empty document is a four-byte length and a closing zero, an
            // element header is a type byte, the name "0" and its zero, and an empty script is two
            // lengths and the zero of its empty string.
            const int EmptyDocument = 5, Element = 3, EmptyScript = 9;
            var hasScript = kind == BsonType.JavaScriptWithScope;
            var perLevel = EmptyDocument + Element + (hasScript ? EmptyScript : 0);
            var bytes = new byte[EmptyDocument + depth * perLevel];
            using var writer = new BinaryWriter(new MemoryStream(bytes));
            // Writes from the outermost level inwards, each length covering all that it encloses.
            // With depth 20 and plain documents the array has 5 + 20 * 8 = 165 bytes, and the
            // lengths run 165, 157, down to 13.
            for (var length = bytes.Length; length > EmptyDocument; length -= perLevel)
            {
                writer.Write(length);
                writer.Write([(byte)kind, (byte)'0', 0]);
                if (hasScript)
                {
                    // The length of a script with scope counts itself, its string and the scope
                    // document, which is the enclosing document less its own length, closing zero
                    // and element header.
                    writer.Write(length - EmptyDocument - Element);
                    writer.Write([1, 0, 0, 0, 0]);
                }
            }

            // Only the innermost length is written here. The closing zeros of all levels are the
            // untouched bytes at the end of the array.
            writer.Write(EmptyDocument);
            return bytes;
        }
    }

    [Fact]
    public void AClaimedLengthReservesNoMemory()
    {
        var bytes = new BsonDocument("a", new byte[4]).ToBson();
        // Offset 7 is the length of the binary value: four bytes of document length, one of type
        // and two for the name "a" precede it. It now claims 1 GiB where four bytes follow.
        BitConverter.TryWriteBytes(bytes.AsSpan(7), 1 << 30);
        var before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Throws<FormatException>(() => SerializedAssetBson.DocumentFromBytes(bytes));

        // The counter covers this thread alone, so tests running beside this one do not disturb
        // it. One MiB leaves room for the exception but not for the claimed gigabyte.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
    }

    [Fact]
    public void ReadingToleratesWhatOtherWritersMayDo()
    {
        // The text puts the type last, leaves out the id and most members, adds an unknown q and
        // gives a null position. Missing components read as zero, even alpha and the w of the
        // rotation, and missing lists read as empty.
        var light = (SerializedLightObjectAsset)SerializedAssetBson.FromDocument(BsonDocument.Parse("""
            { Color: { g: 0.5, q: "?" }, Intensity: 0.1, _t: "SerializedLightObjectAsset",
              SubObjectTransforms: [{ LocalPosition: null, LocalRotation: { x: 1.0 } }] }
            """));

        Assert.Equal(new Color(0, 0.5f, 0, 0), light.Color);
        Assert.Equal(0.1f, light.Intensity);
        Assert.Equal(new Quaternion(1, 0, 0, 0), light.SubObjectTransforms[0].LocalRotation);
        Assert.Empty(light.SubObjects);
        Assert.ThrowsAny<BsonException>(() => SerializedAssetBson.FromDocument(new("_t", "SerializedCakeAsset")));
    }
}
