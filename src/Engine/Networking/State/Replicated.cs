namespace Engine.Networking;

/// <summary>A replicated value. Of several changes within a frame, the other peers may see only the last.</summary>
public class Replicated<T>(T initial = default!, WriteAccess access = WriteAccess.Server) : ReplicatedState(access)
{
    private T _value = initial;

    /// <summary>Raised with the previous and the new value on every peer, but not for the value of the spawn.</summary>
    public event Action<T, T>? Changed;

    /// <summary>
    /// Says which values the state can hold at all. Another peer's change to any other is dropped as malformed, and a
    /// local one is refused with an error.
    /// </summary>
    public Func<T, bool>? Accepts { get; init; }

    /// <summary>Setting the value that it has already does nothing.</summary>
    public T Value
    {
        get => _value;
        set
        {
            if (CheckWrite() && CheckValue(value))
            {
                Change(Constrain(value), isToBeSent: true);
            }
        }
    }

    internal Action<MessageWriter, T> Write { get; set; } = null!;

    internal Func<MessageReader, T> Read { get; set; } = null!;

    public override string ToString() => $"{_value}";

    internal override void WriteAll(MessageWriter writer) => Write(writer, _value);

    // A spawn is held to the same values as a change, or a peer could give an object from the start what no change
    // may give it later.
    internal override void ReadAll(MessageReader reader) => _value = ReadAcceptable(reader);

    internal override void WriteChange(MessageWriter writer) => WriteAll(writer);

    internal override void ReadChange(MessageReader reader)
    {
        var value = ReadAcceptable(reader);
        reader.ExpectEnd();
        Change(value, isToBeSent: Component!.IsServer);
    }

    private T ReadAcceptable(MessageReader reader)
    {
        var value = Constrain(Read(reader));
        return Accepts?.Invoke(value) == false
            ? throw new MalformedMessageException($"it gives {Name} a value that it cannot hold, {value}")
            : value;
    }

    private protected virtual T Constrain(T value) => value;

    private bool CheckValue(T value)
    {
        if (Accepts?.Invoke(value) == false)
        {
            Log.Error($"{Name} of {Component} cannot hold {value}.");
            return false;
        }

        return true;
    }

    private void Change(T value, bool isToBeSent)
    {
        if (EqualityComparer<T>.Default.Equals(_value, value))
        {
            return;
        }

        (var previous, _value) = (_value, value);
        if (isToBeSent)
        {
            QueueChange();
        }

        Callbacks.InvokeEach(Changed, previous, value);
    }
}
