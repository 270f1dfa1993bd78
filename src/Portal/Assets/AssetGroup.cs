namespace Portal;

/// <summary>An asset group, as clients are told of it.</summary>
internal sealed record AssetGroup(
    string Id, string Name, string ProjectId, IReadOnlyList<string> AssetGuids, IReadOnlyList<string> BlobHashes);
