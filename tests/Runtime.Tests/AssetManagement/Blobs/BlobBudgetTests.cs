/*
 * Checks when binary data moves out of a document into blobs of its own, and how references to
 * such blobs are found and read. UpdateAssetAsync changes the document it is given, so the tests
 * look at the same object afterwards to see what moved. Two limits matter: above 2 MiB large data
 * moves out, and above 15 MiB small data has to follow. The remaining tests cover false hashes,
 * the reference scanner and BlobRef's own checks.
 */
using Harness;
using MongoDB.Bson;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Bson;

namespace Runtime.Tests.AssetManagement;

public sealed class BlobBudgetTests : IDisposable
{
    private const int Mebibyte = 1 << 20;

    private readonly AssetRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void DataLeavesOnlyADocumentThatIsOverTwoMebibytes(int excess, int expectedBlobs) => _rig.Run(async () =>
    {
        // The padding is added empty so that its own overhead is already counted when the missing
        // length is worked out below. Each "x" adds one byte, which makes the total exact: 2 MiB
        // stays whole, and one byte more moves the data out.
        var document = Documents.Holding(Documents.Inline(Documents.Noise(Mebibyte))).Add("Padding", "");
        document["Padding"] = new string('x', 2 * Mebibyte + excess - document.ToBson().Length);
        Assert.Equal(2 * Mebibyte + excess, BsonLength.Of(document));

        await _rig.Manager.UpdateAssetAsync(document);

        Assert.Equal(expectedBlobs, (await _rig.Manager.GetAllBlobHashesAsync()).Length);
        Assert.Equal(expectedBlobs, BsonReferenceScanner.ExternalBlobHashesIn(document).Count());
    });

    /// <summary>
    /// The first row is 3500 KiB, and moving the 1500 leaves 2000, under the limit of 2048. The
    /// second is 3600, and moving one leaves 2400, so another follows, with the earlier of equal
    /// sizes first. The third is 3000 and over the limit, but pieces of 1000 KiB are too small to
    /// move.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1100, 1500, 900 }, new[] { 1 })]
    [InlineData(new[] { 1200, 1200, 1200 }, new[] { 0, 1 })]
    [InlineData(new[] { 1000, 1000, 1000, 0 }, new int[0])]
    public void TheLargestGoFirstAndSmallOnesStay(int[] kibibytes, int[] expectedMoved) => _rig.Run(async () =>
    {
        var references = kibibytes.Select((size, i) => Documents.Inline(Documents.Noise(size * 1024, i))).ToArray();

        await _rig.Manager.UpdateAssetAsync(Documents.Holding(references));

        var moved = Enumerable.Range(0, references.Length).Where(i => !BsonReferenceScanner.IsInline(references[i]));
        Assert.Equal(expectedMoved, moved);
    });

    [Fact]
    public void SmallDataLeavesOnlyAsFarAsTheHardLimitDemands() => _rig.Run(async () =>
    {
        // 31 halves make 15.5 MiB. Moving one leaves 15 MiB plus the document's overhead, still
        // over the hard limit, so a second has to go.
        var document = Documents.Holding(
            [.. Enumerable.Range(0, 31).Select(i => Documents.Inline(Documents.Noise(Mebibyte / 2, i)))]);
        await _rig.Manager.UpdateAssetAsync(document);
        Assert.Equal(2, BsonReferenceScanner.ExternalBlobHashesIn(document).Count());

        // The text alone fills the limit and cannot be moved out, so the overhead makes this
        // document impossible to store.
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(
            () => _rig.Manager.UpdateAssetAsync(Documents.Named(new string('x', 15 * Mebibyte))));
        Assert.EndsWith("externalized, over the 15728640 byte limit.", failure.Message);
    });

    [Fact]
    public void BytesUnderAFalseHashStoreNeitherBlobNorDocument() => _rig.Run(async () =>
    {
        // Both pieces are big enough to have to move, and the honest one is the larger. Even so,
        // its blob must not be left behind when the forged one is refused.
        var honest = Documents.Inline(Documents.Noise(4 * Mebibyte));
        var forged = Documents.Inline(Documents.Noise(3 * Mebibyte)).Set("Hash", BlobHash.Compute("another"u8));

        await Assert.ThrowsAsync<InvalidDataException>(
            () => _rig.Manager.StoreArrivedAssetAsync(Documents.Holding(honest, forged)));

        Assert.Empty(await _rig.Manager.GetAllBlobHashesAsync());
        Assert.Empty(await _rig.Manager.GetAllSerializedAssetGuidsAsync());
    });

    [Fact]
    public void TheScannerGoesByShapeAndSparesOnlyTheTopLevelNames()
    {
        var (hidden, nested) = (Guid.NewGuid(), Guid.NewGuid());
        // The top-level "External" is passed over with all it holds, but the same name inside
        // "Deep" is searched, and so is a nested "_id". The empty GUID is no reference, inline
        // data is not external, and a hash that occurs twice is reported twice.
        var document = Documents.Named("").AddRange(new BsonDocument
        {
            ["External"] = new BsonArray { Documents.External([1]), Binary(hidden) },
            ["Deep"] = new BsonDocument { ["External"] = Documents.External([2]), ["_id"] = Binary(nested) },
            ["List"] = new BsonArray { Documents.Inline([3]), Documents.External([2]), Binary(Guid.Empty) },
        });

        Assert.Equal([nested], BsonReferenceScanner.ReferencesIn(document));
        Assert.Equal(
            [BlobHash.Compute([2]), BlobHash.Compute([2])], BsonReferenceScanner.ExternalBlobHashesIn(document));

        static BsonBinaryData Binary(Guid guid) => new(guid, GuidRepresentation.Standard);
    }

    [Fact]
    public void AReferenceRefusesBytesThatAreNotWhatItDeclares() => _rig.Run(async () =>
    {
        // Four vectors of 12 bytes declare 48 bytes. Without the inline data, the bytes have to
        // come from the store.
        var reference = BlobRef<Vector3>.FromArray(new Vector3[4]);
        reference.InlineData = null;
        Assert.EndsWith("was not found in any source.", await FailureOf(reference));

        // The store would set aside bytes that are not the hash's, so these are a sound blob that is too short.
        reference.Hash = BlobHash.Compute(new byte[36]);
        await _rig.Manager.CreateBlobAsync(reference.Hash, new byte[36]);
        Assert.EndsWith("holds 36 bytes, but 48 were declared.", await FailureOf(reference));

        // Four elements of 9 bytes are exactly the 36 the blob holds, so the length now fits and
        // only the element size is wrong.
        reference.Stride = 9;
        Assert.Equal("Blob holds 9 byte elements, but Vector3 is 12 bytes.", await FailureOf(reference));
    });

    /// <summary>
    /// Accepts any type of exception, because the callers compare only the message.
    /// </summary>
    private async Task<string> FailureOf(BlobRef<Vector3> reference) =>
        (await Assert.ThrowsAnyAsync<Exception>(() => reference.GetAsync(_rig.Manager).AsTask())).Message;
}
