namespace Runtime.Data;

/// <summary>Time-stamped values in the order in which they were added.</summary>
public sealed class FrameHistory<T>
{
    private readonly List<ItemFrameData> _history = [];

    public void Add(double time, T value) => _history.Add(new ItemFrameData(time, value));

    public void RemoveBefore(double time) => _history.RemoveAll(entry => entry.Time < time);

    public void RemoveAfter(double time) => _history.RemoveAll(entry => entry.Time > time);

    public void Clear() => _history.Clear();

    /// <summary>The list itself, not a copy.</summary>
    public List<ItemFrameData> GetHistory() => _history;

    /// <summary>One value and its time in seconds.</summary>
    public readonly record struct ItemFrameData(double Time, T Item);
}
