namespace Engine.Networking;

/// <summary>
/// Puts large messages together. Memory is taken as bytes arrive, never on a sender's word, and the pieces of a very
/// large message are joined off the main thread.
/// </summary>
/// <param name="mostHeldBytes">The bound on what a peer may have on its way; tests make it small.</param>
internal sealed class BulkReceiver(long mostHeldBytes = BulkReceiver.MostHeldBytes)
{
    /// <summary>
    /// The most that a peer may have on its way, in one message or in several that wait for their turn: more than
    /// the largest blob that a model of the largest size makes.
    /// </summary>
    public const long MostHeldBytes = 1L << 30;

    private const int SmallestPiece = 16 << 10;
    private const int LargestPiece = 4 << 20;

    private readonly Queue<(BulkHeader Header, Task<byte[]> Payload)> _complete = [];
    private readonly MessageReader _reader = new(default);
    private List<byte[]> _pieces = [];
    private Memory<byte> _room;
    private BulkHeader? _header;
    private int _received;
    private long _held;

    public void Receive(ReadOnlyMemory<byte> packet)
    {
        _reader.Rest = packet;
        var header = _header ??= _reader.Read<BulkHeader>();
        if (_reader.Remaining > header.Length - _received)
        {
            throw new MalformedMessageException("a message is longer than it was announced to be");
        }

        if (_held + _reader.Remaining > mostHeldBytes)
        {
            throw new MalformedMessageException(
                $"it sent more than {BoundedFile.Describe(mostHeldBytes)}, the most that a peer may have on its way");
        }

        _held += _reader.Remaining;

        while (_reader.Remaining > 0)
        {
            if (_room.IsEmpty)
            {
                var size = Math.Min(header.Length - _received, Math.Clamp(_received, SmallestPiece, LargestPiece));
                _pieces.Add(GC.AllocateUninitializedArray<byte>(size));
                _room = _pieces[^1];
            }

            var count = Math.Min(_room.Length, _reader.Remaining);
            _reader.ReadBytes(count).CopyTo(_room.Span);
            _room = _room[count..];
            _received += count;
        }

        if (_received == header.Length)
        {
            _complete.Enqueue((header, JoinAsync(_pieces, header.Length)));
            (_pieces, _room, _header, _received) = ([], default, null, 0);
        }
    }

    public bool TryTake(long messagesHandled, out uint name, out ReadOnlyMemory<byte> payload)
    {
        if (_complete.TryPeek(out var next) && next.Payload.IsCompleted && next.Header.Predecessors <= messagesHandled)
        {
            _complete.Dequeue();
            (name, payload) = (next.Header.Name, next.Payload.Result);
            _held -= payload.Length;
            return true;
        }

        (name, payload) = (0, default);
        return false;
    }

    private static Task<byte[]> JoinAsync(List<byte[]> pieces, int length) =>
        length <= LargestPiece ? Task.FromResult(Join(pieces, length)) : Task.Run(() => Join(pieces, length));

    private static byte[] Join(List<byte[]> pieces, int length)
    {
        if (pieces is [var only])
        {
            return only;
        }

        var whole = GC.AllocateUninitializedArray<byte>(length);
        var offset = 0;
        foreach (var piece in pieces)
        {
            piece.CopyTo(whole, offset);
            offset += piece.Length;
        }

        return whole;
    }
}
