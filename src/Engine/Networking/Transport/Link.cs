using System.Text;
using LiteNetLib;

namespace Engine.Networking;

/// <summary>
/// The connection to one peer. Small messages are gathered over a frame and leave in as few packets as possible, each
/// behind its packed length: a packet goes as soon as it is full, the last at the end of the frame. Large ones have a
/// channel of their own, so that nothing waits behind them.
/// </summary>
internal sealed class Link(NetPeer peer, UdpSocket socket)
{
    public const byte ChannelCount = 2;
    public const byte BulkChannel = 1;

    /// <summary>How long the other side has to take the last messages and hang up.</summary>
    public const int LingerMilliseconds = 2000;

    private const byte MainChannel = 0;
    private const int MaxLengthBytes = 5;
    private const int SequenceBytes = sizeof(uint);
    private const int PacketsInFlight = NetConstants.DefaultWindowSize;
    private const int LargestIdleBuffer = 256 << 10;

    // A spawn carries whole lists, while what a client sends may be copied to every other client.
    private const int MaxServerMessageBytes = 32 << 20;
    private const int MaxClientMessageBytes = 4 << 20;
    private const int MaxStrangerMessageBytes = 16 << 10;

    private readonly MessageWriter _unreliable = new();
    private readonly MessageWriter _numbered = new();
    private readonly BulkSender _bulkSender = new(peer);
    private readonly BulkReceiver _bulkReceiver = new();
    private readonly MessageReader _reader = new(default);
    private readonly MessageWriter _outgoing = new();
    private readonly MessageWriter _length = new(MaxLengthBytes);
    private MessageWriter _incoming = new();
    private long _messagesSent;
    private bool _hasStreamed;
    private long _messagesReceived;
    private uint _unreliableSent;
    private long? _hangUpAt;
    private bool _isLeaving;
    private (DisconnectReason Reason, string Explanation)? _failure;

    public ulong ClientId { get; set; }

    public string? Address => peer.Address?.ToString();

    /// <summary>False until the peer is admitted; a stranger gets to send very little.</summary>
    public bool IsTrusted { get; set; }

    public bool IsOpen { get; private set; } = true;

    public bool HasBacklog { get; private set; }

    /// <summary>Whether a reliable message has come from the peer; a server's first is its welcome.</summary>
    public bool HasHeardFromPeer => _messagesReceived > 0;

    /// <summary>
    /// The number of the unreliable packet whose messages are being handed on, which tells which of two such messages
    /// is newer; 0 while a reliable one is.
    /// </summary>
    public uint UnreliableNumber { get; private set; }

    private int MaxOutgoingBytes => socket.IsServer ? MaxServerMessageBytes : MaxClientMessageBytes;

    private int MaxIncomingBytes =>
        !socket.IsServer ? MaxServerMessageBytes : IsTrusted ? MaxClientMessageBytes : MaxStrangerMessageBytes;

    public void Send(ReadOnlySpan<byte> message, Delivery delivery = Delivery.Reliable)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(message.Length, MaxOutgoingBytes);
        if (!IsOpen)
        {
            return;
        }

        var room = peer.GetMaxSinglePacketSize(DeliveryMethod.Unreliable) - SequenceBytes - MaxLengthBytes
            - message.Length;
        if (delivery == Delivery.Reliable || room < 0)
        {
            _length.Clear();
            _length.WritePacked((ulong)message.Length);
            Stream(_length.Written);
            Stream(message);
            _messagesSent++;
            return;
        }

        if (_unreliable.Length > room)
        {
            FlushUnreliable();
        }

        Frame(_unreliable, message);
    }

    /// <summary>
    /// Once a name has gone by the bulk channel it has to stay there, or its messages could overtake.
    /// </summary>
    public bool HasSentInBulk(uint name) => _bulkSender.HasSent(name);

    /// <summary>The payload must not change afterwards. It is delivered after all that was sent before it.</summary>
    public void SendInBulk(uint name, ReadOnlyMemory<byte> payload)
    {
        if (IsOpen)
        {
            _bulkSender.Enqueue(new BulkHeader(name, payload.Length, _messagesSent), payload);
        }
    }

    /// <summary>Ends the link after what is queued. The listener is not told.</summary>
    public void Close(string explanation)
    {
        // An empty message says goodbye, and the one after it says why.
        Send([]);
        Send(Encoding.UTF8.GetBytes(explanation));
        IsOpen = false;
        _hangUpAt ??= Environment.TickCount64 + LingerMilliseconds;
    }

    /// <summary>Hangs up at once, without a word in the stream; the listener hears of it at the next poll.</summary>
    public void Drop(string explanation)
    {
        if (IsOpen)
        {
            _failure = (DisconnectReason.ClosedRemoteConnection, explanation);
            IsOpen = false;
            peer.Disconnect();
        }
    }

    /// <summary>Returns whether anything was handed to the socket.</summary>
    public bool Flush(int maxQueuedBytes)
    {
        var hasSent = _hasStreamed || _outgoing.Length + _unreliable.Length > 0;
        var packetSize = peer.GetMaxSinglePacketSize(DeliveryMethod.ReliableOrdered);
        SendPackets(_outgoing.Written, packetSize);
        _outgoing.Clear();
        _hasStreamed = false;
        FlushUnreliable();
        hasSent |= _bulkSender.Feed(packetSize);

        var waiting = peer.GetPacketsCountInReliableQueue(MainChannel, ordered: true);
        HasBacklog = waiting > PacketsInFlight || _bulkSender.HasBacklog;
        if (IsOpen && (long)waiting * packetSize > maxQueuedBytes)
        {
            Fail("The peer has fallen too far behind.");
        }
        else if (Environment.TickCount64 >= _hangUpAt)
        {
            peer.Disconnect();
        }

        return hasSent;
    }

    public void Receive(ReadOnlyMemory<byte> packet, byte channel, DeliveryMethod method)
    {
        if (!IsOpen)
        {
            return;
        }

        try
        {
            switch (channel, method)
            {
                case (MainChannel, DeliveryMethod.ReliableOrdered):
                    _incoming.WriteBytes(packet.Span);
                    Recycle(ref _incoming, Deliver(_incoming.Memory, isReliable: true));
                    break;
                case (MainChannel, DeliveryMethod.Unreliable):
                    _reader.Rest = packet;
                    UnreliableNumber = _reader.ReadUInt32();
                    Deliver(packet[SequenceBytes..], isReliable: false);
                    break;
                case (BulkChannel, DeliveryMethod.ReliableOrdered) when IsTrusted:
                    _bulkReceiver.Receive(packet);
                    break;
                default:
                    throw new MalformedMessageException("it came by a channel that is not open");
            }
        }
        catch (MalformedMessageException exception)
        {
            // A stream that has lost its framing cannot find the next message.
            Fail($"The peer's stream is broken: {exception.Message}.");
        }
        finally
        {
            UnreliableNumber = 0;
        }
    }

    public void DeliverBulkMessages()
    {
        while (IsOpen && _bulkReceiver.TryTake(_messagesReceived, out var name, out var payload))
        {
            socket.Listener.OnBulkMessage(this, name, payload);
        }
    }

    public void OnLost(DisconnectReason reason)
    {
        if (IsOpen || _failure is not null)
        {
            IsOpen = false;
            socket.Listener.OnClosed(this, _failure?.Reason ?? reason, _failure?.Explanation ?? "");
        }
    }

    private static void Frame(MessageWriter stream, ReadOnlySpan<byte> message)
    {
        stream.WritePacked((ulong)message.Length);
        stream.WriteBytes(message);
    }

    // The reliable stream is cut into packets as it is written: each packet that fills goes to the library at once,
    // and only the last, unfilled one waits for the end of the frame. The packets are the same as if the whole frame
    // were cut at once, but a large message, such as the state of a whole session for a newcomer, is never copied
    // into a buffer of its own size, which would be a large object for the collector.
    private void Stream(ReadOnlySpan<byte> bytes)
    {
        var packetSize = peer.GetMaxSinglePacketSize(DeliveryMethod.ReliableOrdered);
        if (_outgoing.Length > 0)
        {
            var topUp = Math.Clamp(packetSize - _outgoing.Length, 0, bytes.Length);
            _outgoing.WriteBytes(bytes[..topUp]);
            bytes = bytes[topUp..];
            if (_outgoing.Length < packetSize)
            {
                return;
            }

            SendPackets(_outgoing.Written, packetSize);
            _outgoing.Clear();
        }

        var whole = bytes.Length - (bytes.Length % packetSize);
        SendPackets(bytes[..whole], packetSize);
        _outgoing.WriteBytes(bytes[whole..]);
    }

    private void SendPackets(ReadOnlySpan<byte> bytes, int packetSize)
    {
        for (; !bytes.IsEmpty; bytes = bytes[Math.Min(packetSize, bytes.Length)..])
        {
            peer.Send(bytes[..Math.Min(packetSize, bytes.Length)], MainChannel, DeliveryMethod.ReliableOrdered);
            _hasStreamed = true;
        }
    }

    private static void Recycle(ref MessageWriter stream, int consumed)
    {
        if (consumed == stream.Length && stream.Capacity > LargestIdleBuffer)
        {
            stream = new MessageWriter();
        }
        else if (consumed > 0)
        {
            stream.RemoveFront(consumed);
        }
    }

    private static bool StartsWithWholeLength(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= MaxLengthBytes || bytes.ContainsAnyInRange<byte>(0, 0x7F);

    /// <summary>Hands on the whole messages at the front of the bytes, and returns how many bytes they took.</summary>
    private int Deliver(ReadOnlyMemory<byte> bytes, bool isReliable)
    {
        var rest = bytes;
        while (IsOpen && StartsWithWholeLength(rest.Span))
        {
            _reader.Rest = rest;
            var length = (int)_reader.ReadPacked((ulong)MaxIncomingBytes);
            if (length > _reader.Remaining)
            {
                break;
            }

            var message = _reader.Rest[..length];
            rest = _reader.Rest[length..];
            if (isReliable)
            {
                DeliverReliable(message);
            }
            else
            {
                socket.Listener.OnMessage(this, message);
            }
        }

        return bytes.Length - rest.Length;
    }

    private void DeliverReliable(ReadOnlyMemory<byte> message)
    {
        _messagesReceived++;
        if (_isLeaving)
        {
            DeliverBulkMessages();
            IsOpen = false;
            peer.Disconnect();
            socket.Listener.OnClosed(this, DisconnectReason.ClosedByRemote, PeerExplanation.Read(message.Span));
        }
        else if (message.IsEmpty)
        {
            _isLeaving = true;
        }
        else
        {
            socket.Listener.OnMessage(this, message);
        }
    }

    // The library's sequenced delivery drops a packet that another has overtaken, and with it the moves of every
    // object in it, although each of them is newer than anything else of that object. Packets overtake each other
    // even on the loopback of a busy machine: with 64 peers, one move in seven was lost so. Plain datagrams are
    // numbered here instead, and the receiver compares the numbers of one object's calls of one kind only.
    private void FlushUnreliable()
    {
        if (_unreliable.Length > 0)
        {
            _numbered.Clear();
            _numbered.WriteUInt32(++_unreliableSent);
            _numbered.WriteBytes(_unreliable.Written);
            peer.Send(_numbered.Written, MainChannel, DeliveryMethod.Unreliable);
            _unreliable.Clear();
        }
    }

    // The listener hears of it at the next poll, not in the middle of whatever noticed.
    private void Fail(string explanation)
    {
        socket.Listener.WarnAbout(this, $"Closed the connection to client {ClientId}. {explanation}");
        _failure = (DisconnectReason.ProtocolError, explanation);
        IsOpen = false;
        peer.Disconnect();
    }
}
