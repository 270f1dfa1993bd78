namespace Runtime.BCF;

/// <summary>An entry's new bytes, or null to remove it.</summary>
internal readonly record struct ArchiveChange(string Entry, byte[]? Bytes);
