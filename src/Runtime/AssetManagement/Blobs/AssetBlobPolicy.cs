using MongoDB.Bson;
using Runtime.AssetManagement.Bson;
using Runtime.Data.Documents;
using Runtime.Interfaces;

namespace Runtime.AssetManagement;

/// <summary>Keeps documents within the limits of <see cref="BlobPolicy"/>.</summary>
public static class AssetBlobPolicy
{
    private const string InlineData = nameof(BlobRef.InlineData);

    // Beside its name and data, a binary element has a type byte, the name's terminator, a length and a subtype.
    private const int BinaryElementOverhead = 7;

    /// <summary>Moves inline data into <paramref name="blobs"/>, editing the document, until it fits.</summary>
    public static async Task EnsureWithinBudgetAsync(
        BsonDocument document, IBlobCollection blobs, CancellationToken cancellation = default)
    {
        var length = BsonLength.Of(document);
        if (length <= BlobPolicy.ExternalizeAboveLength)
        {
            return;
        }

        var leaving = ChooseReferencesToMove(document, ref length);

        // The document may come from anyone, and a blob under a false name would poison every asset that uses it.
        await Task.Run(() => leaving.ForEach(VerifyHash), cancellation);

        foreach (var reference in leaving)
        {
            var hash = BsonReferenceScanner.HashOf(reference);
            if (!await blobs.CreateBlobAsync(hash, DataOf(reference), cancellation))
            {
                throw new InvalidOperationException(
                    $"Nothing stored blob {BlobHash.ToHex(hash)}, so it cannot be taken out of the document.");
            }

            reference.Remove(InlineData);
        }

        if (length > BlobPolicy.MaxDocumentLength)
        {
            throw new InvalidOperationException(
                $"Asset {document.GetValue(SerializedAssetBson.IdElement, BsonNull.Value)} is {length} bytes with "
                + $"every blob externalized, over the {BlobPolicy.MaxDocumentLength} byte limit.");
        }
    }

    private static List<BsonDocument> ChooseReferencesToMove(BsonDocument document, ref long length)
    {
        var chosen = new List<BsonDocument>();
        var candidates = BsonReferenceScanner.BlobRefsIn(document)
            .Where(reference => BsonReferenceScanner.IsInline(reference) && DataOf(reference).Length > 0)
            .OrderByDescending(reference => DataOf(reference).Length);
        foreach (var candidate in candidates)
        {
            var size = DataOf(candidate).Length;
            var limit = size < BlobPolicy.MinExternalizedBlobLength
                ? BlobPolicy.MaxDocumentLength
                : BlobPolicy.ExternalizeAboveLength;
            if (length <= limit)
            {
                break;
            }

            chosen.Add(candidate);
            length -= size + InlineData.Length + BinaryElementOverhead;
        }

        return chosen;
    }

    private static void VerifyHash(BsonDocument reference)
    {
        var claimed = BsonReferenceScanner.HashOf(reference);
        if (!BlobHash.Equal(claimed, BlobHash.Compute(DataOf(reference))))
        {
            throw new InvalidDataException($"The inline bytes of blob {BlobHash.ToHex(claimed)} have another hash.");
        }
    }

    private static byte[] DataOf(BsonDocument reference) => reference[InlineData].AsBsonBinaryData.Bytes;
}
