namespace Runtime.AssetManagement;

/// <summary>The store's database file is cut short, has damaged pages, or is no database at all.</summary>
public sealed class DamagedDatabaseException(string? path, string finding)
    : IOException($"The asset database {path} is damaged ({finding}).");
