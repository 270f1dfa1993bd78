/*
 * Keeps a list in step by sending its changes rather than the whole. A local change goes through
 * Change, which checks the right to write, records it in _unsent while the object replicates, and
 * applies it; WriteChange later writes out what was recorded and empties the record. The
 * receiver's ReadChange replays the changes through the same Apply, so Changed is raised there
 * too. WriteAll and ReadAll carry the whole list and raise nothing.
 */
using System.Collections;

namespace Engine.Networking;

/// <summary>
/// A list that the server writes. Every peer sees each change, in order; a late one gets the whole list.
/// </summary>
public sealed class ReplicatedList<T>() : ReplicatedState(WriteAccess.Server), IReadOnlyList<T>
{
    private readonly List<T> _elements = [];
    /// <summary>
    /// An index holds only for the list as it was at that change, so order matters: taking a and
    /// then c from [a, b, c] records 0 and then 1.
    /// </summary>
    private readonly List<ListChange<T>> _unsent = [];

    /// <summary>Raised after each change on every peer, but not for the elements that came with the spawn.</summary>
    public event Action<ListChange<T>>? Changed;

    public int Count => _elements.Count;

    internal Action<MessageWriter, T> Write { get; set; } = null!;

    internal Func<MessageReader, T> Read { get; set; } = null!;

    public T this[int index] => _elements[index];

    public bool Contains(T element) => _elements.Contains(element);

    public int IndexOf(T element) => _elements.IndexOf(element);

    public void Add(T element) => Change(new(ListChangeKind.Added, Count, element));

    public bool Remove(T element) =>
        IndexOf(element) is >= 0 and var index && Change(new(ListChangeKind.Removed, index, _elements[index]));

    public void RemoveAt(int index) => Change(new(ListChangeKind.Removed, index, _elements[index]));

    public void Clear() => Change(new(ListChangeKind.Cleared, 0, default!));

    public List<T>.Enumerator GetEnumerator() => _elements.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal override void WriteAll(MessageWriter writer) => writer.WriteArray(_elements, Write);

    internal override void ReadAll(MessageReader reader)
    {
        _elements.Clear();
        _elements.AddRange(reader.ReadArray(Read));
    }

    /// <summary>
    /// No count is written, as the reader goes on to the message's end. An addition omits its index
    /// and a removal its value, since the receiver gets both from its own list.
    /// </summary>
    internal override void WriteChange(MessageWriter writer)
    {
        foreach (var change in _unsent)
        {
            writer.WriteEnum(change.Kind);
            if (change.Kind == ListChangeKind.Added)
            {
                Write(writer, change.Value);
            }
            else if (change.Kind == ListChangeKind.Removed)
            {
                writer.WritePacked((ulong)change.Index);
            }
        }

        _unsent.Clear();
    }

    internal override void ReadChange(MessageReader reader)
    {
        while (reader.Remaining > 0)
        {
            var kind = reader.ReadEnum<ListChangeKind>();
            // Applied before the next is read, whose index refers to the list after this change.
            Apply(kind switch
            {
                ListChangeKind.Added => new(kind, Count, Read(reader)),
                ListChangeKind.Removed => ReadRemoval(reader),
                _ => new(kind, 0, default!),
            });
        }
    }

    private ListChange<T> ReadRemoval(MessageReader reader) =>
        (int)reader.ReadPacked(int.MaxValue) is var index && index < Count
            ? new(ListChangeKind.Removed, index, this[index])
            : throw new MalformedMessageException("it removes an element that the list does not have");

    private bool Change(ListChange<T> change)
    {
        if (!CheckWrite())
        {
            return false;
        }

        if (IsReplicating)
        {
            // Recorded before it is applied: a handler of Changed may change the list again, and
            // that change has to follow this one.
            _unsent.Add(change);
            QueueChange();
        }

        Apply(change);
        return true;
    }

    private void Apply(ListChange<T> change)
    {
        switch (change.Kind)
        {
            case ListChangeKind.Added:
                _elements.Add(change.Value);
                break;
            case ListChangeKind.Removed:
                _elements.RemoveAt(change.Index);
                break;
            default:
                _elements.Clear();
                break;
        }

        Callbacks.InvokeEach(Changed, change);
    }
}
