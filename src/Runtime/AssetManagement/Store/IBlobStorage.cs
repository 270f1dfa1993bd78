namespace Runtime.AssetManagement;

/// <summary>Where the local store keeps its blobs, each under the text of its hash.</summary>
internal interface IBlobStorage
{
    IEnumerable<string> Names { get; }

    /// <summary>When the blob was written; null when there is none.</summary>
    DateTime? CreationTimeOf(string name);

    Task<byte[]?> ReadAsync(string name, CancellationToken cancellation);

    /// <summary>A blob that is there already stays as it is.</summary>
    Task CreateAsync(string name, byte[] data, CancellationToken cancellation);

    bool Delete(string name);

    /// <summary>Whether the blob was found damaged, in this run or an earlier one, and no sound copy has come since.</summary>
    bool IsSetAside(string name);

    void Clear();
}
