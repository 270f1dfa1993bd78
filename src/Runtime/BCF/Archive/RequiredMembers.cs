namespace Runtime.BCF;

/// <summary>Supplies what BCF 3.0 demands of a topic and its comments, lest other tools refuse the file.</summary>
internal static class RequiredMembers
{
    public const string DefaultType = "Issue";
    public const string DefaultStatus = "Open";
    public const string DefaultTitle = "Untitled";

    private const string UnknownAuthor = "Unknown";

    public static void Complete(Topic topic)
    {
        topic.TopicType = UnlessBlank(topic.TopicType) ?? DefaultType;
        topic.TopicStatus = UnlessBlank(topic.TopicStatus) ?? DefaultStatus;
        topic.Title = UnlessBlank(topic.Title) ?? DefaultTitle;
        topic.CreationAuthor = UnlessBlank(topic.CreationAuthor) ?? UnknownAuthor;

        // The standard has no blank texts: a field that the user emptied is left out.
        topic.Priority = UnlessBlank(topic.Priority);
        topic.AssignedTo = UnlessBlank(topic.AssignedTo);
        topic.Stage = UnlessBlank(topic.Stage);
        topic.Description = UnlessBlank(topic.Description);
        foreach (var comment in topic.Comments)
        {
            comment.Guid = UnlessBlank(comment.Guid) ?? Guid.NewGuid().ToString();
            comment.Author = UnlessBlank(comment.Author) ?? UnknownAuthor;
            comment.CommentProperty = UnlessBlank(comment.CommentProperty);
        }
    }

    private static string? UnlessBlank(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;
}
