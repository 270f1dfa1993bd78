using Engine.Graphics;
using Engine.UI;

namespace Runtime.BCF;

/// <summary>One picture in the gallery of an issue.</summary>
public sealed class SnapshotViewModel
{
    public required Texture2D Image { get; init; }

    public Signal JumpClicked { get; } = new();

    public Signal CommentClicked { get; } = new();
}
