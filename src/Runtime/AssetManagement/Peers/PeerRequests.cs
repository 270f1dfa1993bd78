namespace Runtime.AssetManagement;

/// <summary>Questions put to peers and not yet settled. There is one per key, which all who want it share.</summary>
internal sealed class PeerRequests<TKey, TAnswer>
    where TKey : notnull
    where TAnswer : class
{
    private readonly Dictionary<TKey, Request> _requests = [];

    public int Count => _requests.Count;

    /// <summary>The wait for the answer, if the question has been put.</summary>
    public Task<TAnswer?>? Find(TKey key) => _requests.GetValueOrDefault(key)?.Answer.Task;

    /// <summary>Notes who is asked. If another was asked before, those who wait go on waiting.</summary>
    public Task<TAnswer?> PutTo(ulong peer, TKey key)
    {
        if (!_requests.TryGetValue(key, out var request))
        {
            _requests.Add(key, request = new Request());
        }

        request.Source = peer;
        return request.Answer.Task;
    }

    /// <summary>The questions that the peer has been asked and has not answered.</summary>
    public TKey[] OwedBy(ulong peer) =>
        [.. _requests.Where(pair => pair.Value.Source == peer).Select(pair => pair.Key)];

    /// <summary>
    /// Takes the peer's answer if it owes one. From then on the request is the caller's to complete, whatever the peer
    /// sends next and even if it leaves.
    /// </summary>
    public bool TryAccept(ulong peer, TKey key)
    {
        if (!_requests.TryGetValue(key, out var request) || request.Source != peer)
        {
            return false;
        }

        request.Source = null;
        return true;
    }

    public void Complete(TKey key, TAnswer? answer)
    {
        if (_requests.Remove(key, out var request))
        {
            request.Answer.SetResult(answer);
        }
    }

    /// <summary>Ends with null whatever the peer still owes.</summary>
    public void GiveUpOn(ulong peer) => Array.ForEach(OwedBy(peer), key => Complete(key, null));

    public void Cancel(TKey key)
    {
        if (_requests.Remove(key, out var request))
        {
            request.Answer.SetCanceled();
        }
    }

    public void CancelAll() => Array.ForEach([.. _requests.Keys], Cancel);

    private sealed class Request
    {
        public TaskCompletionSource<TAnswer?> Answer { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public ulong? Source { get; set; }
    }
}
