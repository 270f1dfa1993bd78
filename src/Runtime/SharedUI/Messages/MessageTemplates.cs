using Engine.UI;

namespace Runtime.SharedUI;

/// <summary>The markup of each kind of message.</summary>
public sealed class MessageTemplates
{
    public required MarkupTemplate Connecting { get; init; }

    public required MarkupTemplate ConnectingFailed { get; init; }

    public required MarkupTemplate ConnectingLocalFailed { get; init; }

    public required MarkupTemplate ConnectingInfo { get; init; }

    public required MarkupTemplate Quit { get; init; }

    public required MarkupTemplate LeaveSession { get; init; }

    public required MarkupTemplate LocationName { get; init; }

    public required MarkupTemplate Disconnect { get; init; }

    public required MarkupTemplate Microphone { get; init; }

    public required MarkupTemplate LoadingScene { get; init; }

    public required MarkupTemplate OutOfBoxExperience { get; init; }

    public MarkupTemplate? RenderingIssue { get; init; }
}
