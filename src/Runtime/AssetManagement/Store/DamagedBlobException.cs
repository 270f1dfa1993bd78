namespace Runtime.AssetManagement;

/// <summary>A stored blob whose bytes no longer match its hash; the file has been moved out of the store.</summary>
public sealed class DamagedBlobException(string name, string setAsidePath)
    : IOException($"Blob {name} was damaged on the disk and has been moved to {setAsidePath}.")
{
    /// <summary>The blob's hash as text.</summary>
    public string Name => name;

    public string SetAsidePath => setAsidePath;
}
