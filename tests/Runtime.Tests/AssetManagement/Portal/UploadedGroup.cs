/*
 * Prepares a portal that holds one uploaded group, together with the group's documents and blobs
 * as a reference for comparing bytes. The constructor stores the group on an author's device,
 * reads the documents back from there and uploads them, in that order. Store can also be called
 * alone by tests that want a smaller group on a device of their own.
 */
using System.Security.Cryptography;
using Harness;
using MongoDB.Bson;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.AssetManagement.Bson;
using Runtime.Data.Documents;
using Runtime.Portal;

namespace Runtime.Tests.AssetManagement;

/// <summary>A portal that holds one group, uploaded from a device that has since shut down.</summary>
public sealed class UploadedGroup : IDisposable
{
    public const int AssetCount = 45;

    public UploadedGroup()
    {
        Token = Portal.IssueToken("Reader");
        using var device = new PortalDevice(Portal.Address, Portal.IssueToken("Author"));
        Group = Store(device, AssetCount, Blobs);
        // Read back from the device's store, so these are the exact bytes that a download has to
        // reproduce.
        Documents = Group.AssetGuids.ToDictionary(
            guid => guid, guid => device.Engine.Run(() => device.Assets.GetSerializedAssetBytesByGuidAsync(guid))!);
        Assert.True(device.Engine.Run(() => device.Assets.UploadAssetGroupAsync(Group.Id)));
    }

    public TestPortal Portal { get; } = new();

    public string Token { get; }

    public AssetGroup Group { get; }

    public Dictionary<Guid, byte[]> Documents { get; }

    /// <summary>
    /// Set before the constructor's body runs, which passes them to Store. Random content gives the
    /// two blobs different hashes.
    /// </summary>
    public byte[][] Blobs { get; } = [RandomNumberGenerator.GetBytes(300_000), RandomNumberGenerator.GetBytes(10)];

    public void Dispose() => Portal.Dispose();

    /// <summary>Stores a new group whose assets refer to the blobs in turn.</summary>
    internal static AssetGroup Store(PortalDevice device, int assetCount, params byte[][] blobs) =>
        device.Engine.Run(() => StoreAsync(device, assetCount, blobs));

    private static async Task<AssetGroup> StoreAsync(PortalDevice device, int assetCount, byte[][] blobs)
    {
        var group = new AssetGroup { Id = Guid.NewGuid(), Name = "Flat", ProjectId = Projects.CurrentProjectId };
        foreach (var blob in blobs)
        {
            // Blobs are stored before the documents that refer to them.
            await device.Assets.CreateBlobAsync(BlobHash.Compute(blob), blob);
            group.BlobHashes.Add(BlobHash.ToHex(BlobHash.Compute(blob)));
        }

        for (var i = 0; i < assetCount; i++)
        {
            var asset = new SerializedObjectGroupAsset { Guid = Guid.NewGuid(), Name = $"Asset {i}" };
            // Takes the blobs in rotation: with 45 assets and two blobs, the even numbers put 23
            // on the first and the odd ones 22 on the second.
            var blob = blobs[i % blobs.Length];
            // Count times Stride equals the blob's length, for example 300,000 times 1.
            var reference =
                new BsonDocument { ["Count"] = blob.Length, ["Stride"] = 1, ["Hash"] = BlobHash.Compute(blob) };
            await device.Assets.UpdateAssetAsync(SerializedAssetBson.ToDocument(asset).Add("Payload", reference));
            group.AssetGuids.Add(asset.Guid);
        }

        await device.Assets.AssetGroups.SaveGroupAsync(group);
        return group;
    }
}
