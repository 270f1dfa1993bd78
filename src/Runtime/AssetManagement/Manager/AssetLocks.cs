namespace Runtime.AssetManagement;

/// <summary>Lets one operation at a time work on an asset, in the order they asked. For the main thread.</summary>
internal sealed class AssetLocks
{
    // A GUID is listed exactly while its lock is held.
    private readonly Dictionary<Guid, Queue<TaskCompletionSource<Hold>>> _waiters = [];

    /// <summary>Completes at once when the lock is free. Dispose the result, once, to release it.</summary>
    public ValueTask<Hold> AcquireAsync(Guid guid)
    {
        if (!_waiters.TryGetValue(guid, out var queue))
        {
            _waiters.Add(guid, []);
            return new ValueTask<Hold>(new Hold(this, guid));
        }

        var turn = new TaskCompletionSource<Hold>(TaskCreationOptions.RunContinuationsAsynchronously);
        queue.Enqueue(turn);
        return new ValueTask<Hold>(turn.Task);
    }

    private void Release(Guid guid)
    {
        if (_waiters[guid].TryDequeue(out var next))
        {
            next.SetResult(new Hold(this, guid));
        }
        else
        {
            _waiters.Remove(guid);
        }
    }

    public readonly struct Hold(AssetLocks locks, Guid guid) : IDisposable
    {
        public void Dispose() => locks.Release(guid);
    }
}
