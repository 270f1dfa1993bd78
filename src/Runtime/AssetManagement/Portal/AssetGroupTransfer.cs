/*
 * Lets several workers draw from one queue of GUIDs until it is empty. They share the queue and
 * _counts without a lock, so their continuations must stay on one thread. The queue is used up by
 * a run, so each transfer needs a new instance.
 */
using Engine;
using Runtime.Data.Documents;
using Runtime.Interfaces;

namespace Runtime.AssetManagement;

/// <summary>Works through a group's assets, a few at a time and on past those that fail. For the main thread.</summary>
internal sealed class AssetGroupTransfer
{
    private readonly Queue<Guid> _pending;
    private readonly IProgress<AssetGroupTransferProgress>? _progress;
    private AssetGroupTransferProgress _counts;

    /// <summary>Reports at once how much there is to do.</summary>
    public AssetGroupTransfer(AssetGroup group, IProgress<AssetGroupTransferProgress>? progress = null)
    {
        // Total counts distinct assets: A, B, A gives 2.
        _pending = new Queue<Guid>(group.AssetGuids.Distinct());
        _progress = progress;
        _counts = new AssetGroupTransferProgress(Transferred: 0, Failed: 0, Total: _pending.Count);
        _progress?.Report(_counts);
    }

    /// <summary>True when every asset was transferred.</summary>
    public async Task<bool> RunAsync(int workers, Func<Guid, Task<bool>> transferAsset, CancellationToken cancellation)
    {
        await Task.WhenAll(Enumerable.Range(0, workers).Select(_ => WorkAsync(transferAsset, cancellation)));
        // With 3 assets and 1 failure this compares 2 with 3 and gives false; an empty group gives
        // true.
        return _counts.Transferred == _counts.Total;
    }

    private async Task WorkAsync(Func<Guid, Task<bool>> transferAsset, CancellationToken cancellation)
    {
        while (_pending.TryDequeue(out var guid))
        {
            cancellation.ThrowIfCancellationRequested();
            var succeeded = false;
            try
            {
                succeeded = await transferAsset(guid);
            }
            catch (Exception exception) when (exception is not OperationCanceledException)
            {
                // The asset then counts as failed and the worker goes on. A cancellation is not
                // caught and ends the worker.
                Log.Exception(exception);
            }

            _counts = succeeded
                ? _counts with { Transferred = _counts.Transferred + 1 }
                : _counts with { Failed = _counts.Failed + 1 };
            _progress?.Report(_counts);
        }
    }
}
