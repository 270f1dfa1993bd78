/*
 * Checks what remains of an import that fails, finishes or is cut off by the end of the process.
 * The work runs inside RunImportAsync, which tells the documents stored by the import from those
 * stored beside it. Task completion sources hold an import open at a chosen point, and a second
 * AssetRig on the same folder stands for the next start. The first rig must be disposed before the
 * second opens the store.
 */
using Harness;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Data.Documents;

namespace Runtime.Tests.AssetManagement;

/// <summary>An import keeps its documents only once it has finished, and is recorded in the same step.</summary>
public sealed class InterruptedImportTests : IDisposable
{
    private const string SourceHash = "5ca1ab1e";

    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AFailedImportTakesItsNewDocumentsAlongAndLeavesTheOthers()
    {
        using var rig = new AssetRig(_folder.Path);
        var earlier = rig.Store(new SerializedObjectGroupAsset { Name = "Earlier" });
        var added = Guid.Empty;
        var gate = new TaskCompletionSource();
        // Returning Guid.Empty is how the callback reports failure, and the import hands the same
        // value on to its caller.
        var import = rig.Manager.RunImportAsync(async () =>
        {
            added = await AddAsync(rig, "Added");
            await rig.Manager.UpdateAssetAsync(new SerializedObjectGroupAsset { Guid = earlier, Name = "Changed" });
            await gate.Task;
            return Guid.Empty;
        });
        // The change to the earlier group comes after the added document, so once it can be read
        // both steps are done and the import is waiting at the gate.
        rig.Engine.StepUntil(() => rig.Read<SerializedObjectGroupAsset>(earlier).Name == "Changed");

        // Stored while the import runs, but by no part of it.
        var beside = rig.Store(new SerializedObjectGroupAsset { Name = "Beside" });
        gate.SetResult();

        Assert.Equal(Guid.Empty, rig.Engine.Run(() => import));
        var left = rig.Engine.Run(rig.Manager.GetAllSerializedAssetGuidsAsync);
        // Guards the next check: had the import never stored its document, the list would look
        // right for the wrong reason.
        Assert.NotEqual(Guid.Empty, added);
        Assert.Equal(new[] { earlier, beside }.Order(), left.Order());
        // Only new documents are taken back. A change to a document that was there before stays,
        // even though the import failed.
        Assert.Equal("Changed", rig.Read<SerializedObjectGroupAsset>(earlier).Name);
    }

    [Fact]
    public void AFinishedImportKeepsItsDocumentsAndIsRecordedWithTheFileItCameFrom()
    {
        using (var rig = new AssetRig(_folder.Path))
        {
            var scene = rig.Engine.Run(() => rig.Manager.RunImportAsync(async () =>
            {
                var guid = await AddAsync(rig, "Scene");
                // The hash must not be found while the import is still running, or a second
                // request could be given an unfinished scene.
                Assert.Null(await rig.Manager.FindImportedSceneAsync(SourceHash));
                var group = new AssetGroup { Id = Guid.NewGuid(), AssetGuids = [guid] };
                // Records the source hash together with the group and its documents, so the scene
                // can be found by its hash afterwards.
                await rig.Manager.FinishImportAsync(group, guid, SourceHash);
                return guid;
            }));

            Assert.Equal(scene, rig.Engine.Run(() => rig.Manager.FindImportedSceneAsync(SourceHash)));
        }

        // Opens the store again to show that the documents, the group and the record are on disk
        // and that the start-up clean-up does not take them for leftovers.
        using var next = new AssetRig(_folder.Path);
        var stored = Assert.Single(next.Engine.Run(next.Manager.GetAllSerializedAssetGuidsAsync));
        Assert.Equal(stored, next.Engine.Run(() => next.Manager.FindImportedSceneAsync(SourceHash)));
        Assert.Single(next.Engine.Run(() => next.Manager.AssetGroups.GetAllGroupsAsync()));
        Assert.Null(next.Engine.Run(() => next.Manager.FindImportedSceneAsync("0ther")));
        Assert.Equal(0, next.Log.Count("import that was cut off"));
    }

    [Fact]
    public void WhatAnImportThatNeverEndedStoredIsGoneAtTheNextStartWithItsBlobs()
    {
        var blob = Documents.Noise(300_000);
        using (var rig = new AssetRig(_folder.Path))
        {
            // Never completed, so the rig is disposed in the middle of the import, with both
            // documents and the blob already stored.
            var stuck = new TaskCompletionSource<Guid>();
            var import = rig.Manager.RunImportAsync(async () =>
            {
                await rig.Manager.CreateBlobAsync(BlobHash.Compute(blob), blob);
                await rig.Manager.UpdateAssetAsync(Documents.Holding(Documents.External(blob)));
                await AddAsync(rig, "Second");
                return await stuck.Task;
            });
            // Waits for both documents, since the message expected at the next start names their
            // number.
            rig.Engine.StepUntil(() => rig.Engine.Run(rig.Manager.GetAllSerializedAssetGuidsAsync).Length == 2);
            Assert.False(import.IsCompleted);
        }

        using var next = new AssetRig(_folder.Path);
        // The blob goes only after the document that refers to it, so the clean-up must have ended
        // before the store is looked at.
        next.Engine.StepUntil(() => !next.Manager.IsCleaningUp);

        Assert.Empty(next.Engine.Run(next.Manager.GetAllSerializedAssetGuidsAsync));
        Assert.Empty(next.Engine.Run(() => next.Manager.GetAllBlobHashesAsync()));
        next.Log.Expect("Deleted the 2 documents of an import that was cut off.");
    }

    private static async Task<Guid> AddAsync(AssetRig rig, string name)
    {
        var document = new SerializedObjectGroupAsset { Guid = Guid.NewGuid(), Name = name };
        await rig.Manager.UpdateAssetAsync(document);
        return document.Guid;
    }
}
