namespace Portal;

/// <summary>
/// Whose token a request carries: a user's, or that of a room's server, which has just its one project.
/// </summary>
internal sealed class Caller(Account account, string token, IReadOnlyList<string> projectIds)
{
    public Account Account { get; } = account;

    public string Token { get; } = token;

    public IReadOnlyList<string> ProjectIds { get; } = projectIds;

    /// <summary>Returns the project's id as the portal writes it, or refuses the request.</summary>
    public string RequireMemberOf(string projectId) =>
        ProjectIds.FirstOrDefault(id => id.Equals(projectId, StringComparison.OrdinalIgnoreCase))
        ?? throw new Refusal(StatusCodes.Status403Forbidden, "You are not a member of that project.");
}
