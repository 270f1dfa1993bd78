using System.Diagnostics.CodeAnalysis;

namespace Runtime.History;

/// <summary>A list of states with a cursor on the current one; the oldest are forgotten past a bound.</summary>
public class UndoHistory<T>
{
    /// <summary>
    /// The most states kept. Far more steps than anyone takes back, and a bound on what a peer that adds states as
    /// fast as it can makes the server hold.
    /// </summary>
    public const int MostStates = 1024;

    private readonly List<T> _history = [];
    private int _index;

    /// <summary>Makes the item the current state, and forgets what could have been redone.</summary>
    public virtual void Add(T item)
    {
        if (_index < _history.Count - 1)
        {
            _history.RemoveRange(_index + 1, _history.Count - 1 - _index);
        }

        if (_history.Count == MostStates)
        {
            _history.RemoveAt(0);
        }

        _history.Add(item);
        _index = _history.Count - 1;
    }

    public bool TryUndo([MaybeNullWhen(false)] out T item) => TryMoveTo(_index - 1, out item);

    public bool TryRedo([MaybeNullWhen(false)] out T item) => TryMoveTo(_index + 1, out item);

    protected bool TryGetCurrent([MaybeNullWhen(false)] out T item) => TryMoveTo(_index, out item);

    private bool TryMoveTo(int index, [MaybeNullWhen(false)] out T item)
    {
        if (index < 0 || index >= _history.Count)
        {
            item = default;
            return false;
        }

        (_index, item) = (index, _history[index]);
        return true;
    }
}
