namespace Portal;

/// <summary>A project, as clients are told of it.</summary>
internal sealed record Project(string Id, string Name, string OrganizationId, IReadOnlyList<string> MemberIds);
