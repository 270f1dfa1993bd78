namespace Engine.UI;

/// <summary>
/// What the layout has already found out about an element; it holds until something in the element changes.
/// </summary>
internal sealed class LayoutCache
{
    // A parent asks about few sizes: its content's own, the one after flexing, and the same again for its own parent.
    private const int Capacity = 6;

    private readonly (Question Question, float Answer)[] _answers = new (Question, float)[Capacity];
    private int _count;

    /// <summary>The size for which the children were last placed; null if they have to be placed again.</summary>
    public (Vector2 Size, bool IsHeightDefinite)? Placed { get; set; }

    public bool TryGet(int axis, float otherSize, out float answer)
    {
        foreach (var entry in _answers.AsSpan(0, Math.Min(_count, Capacity)))
        {
            if (entry.Question == new Question(axis, otherSize))
            {
                answer = entry.Answer;
                return true;
            }
        }

        answer = 0;
        return false;
    }

    public float Store(int axis, float otherSize, float answer)
    {
        _answers[_count++ % Capacity] = (new Question(axis, otherSize), answer);
        return answer;
    }

    public void Clear() => (_count, Placed) = (0, null);

    private readonly record struct Question(int Axis, float OtherSize);
}
