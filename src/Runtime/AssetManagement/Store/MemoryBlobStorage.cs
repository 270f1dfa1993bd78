using System.Collections.Concurrent;

namespace Runtime.AssetManagement;

/// <summary>Keeps the very arrays that it is given, for a store that leaves nothing on the device.</summary>
internal sealed class MemoryBlobStorage : IBlobStorage
{
    private readonly ConcurrentDictionary<string, (byte[] Data, DateTime Created)> _memoryBlobs = [];

    public IEnumerable<string> Names => _memoryBlobs.Keys;

    public DateTime? CreationTimeOf(string name) => _memoryBlobs.TryGetValue(name, out var blob) ? blob.Created : null;

    public Task<byte[]?> ReadAsync(string name, CancellationToken cancellation) =>
        Task.FromResult(_memoryBlobs.TryGetValue(name, out var blob) ? blob.Data : null);

    public Task CreateAsync(string name, byte[] data, CancellationToken cancellation)
    {
        _memoryBlobs.TryAdd(name, (data, DateTime.UtcNow));
        return Task.CompletedTask;
    }

    public bool Delete(string name) => _memoryBlobs.TryRemove(name, out _);

    // Memory is never damaged the way a disk is.
    public bool IsSetAside(string name) => false;

    public void Clear() => _memoryBlobs.Clear();
}
