/*
 * Runs the start-up sweep against a store that changes under it. A first rig fills the folder, and
 * a second starts on it and is stopped between the listing of documents and the deletion of blobs.
 * In that gap one blob gains a reference and another is written again, and both must survive
 * although the listing knew nothing of them.
 */
using System.Diagnostics;
using Harness;
using Runtime.AssetManagement;

namespace Runtime.Tests.AssetManagement;

public sealed class StartUpSweepTests
{
    [Fact]
    public void OnlyBlobsThatNothingRefersToOrHasJustWrittenAreDeleted()
    {
        byte[] referenced = [1], orphan = [2], referencedMeanwhile = [3], writtenMeanwhile = [4];
        using var folder = new TemporaryFolder();
        using (var earlier = new AssetRig(folder.Path))
        {
            earlier.Run(async () =>
            {
                foreach (var data in new[] { referenced, orphan, referencedMeanwhile, writtenMeanwhile })
                {
                    await earlier.Manager.CreateBlobAsync(BlobHash.Compute(data), data);
                }

                // Enough documents for the sweep to pause after it has listed them.
                await Task.WhenAll(Enumerable.Range(0, 450).Select(
                    _ => earlier.Manager.UpdateAssetAsync(Documents.Holding(Documents.External(referenced)))));
            });
        }

        Directory.CreateDirectory(folder["Assets/Old"]);
        using var rig = new AssetRig(folder.Path);
        var hasListed = false;
        // Activities are created only when a listener samples them. This one marks the moment at
        // which the listing of documents has ended.
        using var listener = new ActivityListener
        {
            ShouldListenTo = source => source.Name == typeof(SqliteAssetCollection).FullName,
            Sample = (ref _) => ActivitySamplingResult.PropagationData,
            ActivityStopped = activity => hasListed |= activity.OperationName == "GetAllSerializedAssetGuidsAsync",
        };
        ActivitySource.AddActivityListener(listener);
        rig.Engine.StepUntil(() => hasListed);
        // Without this check the test could pass with the sweep already over, and nothing would
        // have happened meanwhile.
        Assert.True(rig.Manager.IsCleaningUp);

        rig.Run(() => Task.WhenAll(
            rig.Manager.StoreArrivedAssetAsync(Documents.Holding(Documents.External(referencedMeanwhile))),
            rig.Manager.CreateBlobAsync(BlobHash.Compute(writtenMeanwhile), writtenMeanwhile)));
        rig.Engine.StepUntil(() => !rig.Manager.IsCleaningUp);

        var left = Directory.GetFiles(folder["AssetStore/Blobs"]).Select(path => File.ReadAllBytes(path)[0]);
        // Each blob is a single byte that tells which one it is. Only the orphan, 2, is gone.
        Assert.Equal<byte>([1, 3, 4], left.Order());
        Assert.False(Directory.Exists(folder["Assets"]));
    }
}
