using LiteNetLib;

namespace Engine.Networking;

/// <summary>Cuts large messages into packets, only as far ahead as the peer can take before the next frame.</summary>
internal sealed class BulkSender(NetPeer peer)
{
    // About four megabytes: enough for a fast network at thirty frames a second, and a few milliseconds to fill.
    private const int PacketsAhead = 3000;

    private readonly Queue<(BulkHeader Header, ReadOnlyMemory<byte> Payload)> _waiting = [];
    private readonly HashSet<uint> _names = [];
    private readonly MessageWriter _firstPacket = new();
    private ReadOnlyMemory<byte> _rest;

    public bool HasBacklog => _names.Count > 0 && QueuedPackets > 0;

    private int QueuedPackets => peer.GetPacketsCountInReliableQueue(Link.BulkChannel, ordered: true);

    public bool HasSent(uint name) => _names.Contains(name);

    public void Enqueue(BulkHeader header, ReadOnlyMemory<byte> payload)
    {
        _names.Add(header.Name);
        _waiting.Enqueue((header, payload));
    }

    /// <summary>Returns whether there was anything to send.</summary>
    public bool Feed(int packetSize)
    {
        if (IsDone())
        {
            return false;
        }

        for (var room = PacketsAhead - QueuedPackets; room > 0 && !IsDone(); room--)
        {
            var packet = _rest.IsEmpty ? BeginNext(packetSize) : Take(packetSize);
            peer.Send(packet, Link.BulkChannel, DeliveryMethod.ReliableOrdered);
        }

        return true;

        bool IsDone() => _rest.IsEmpty && _waiting.Count == 0;
    }

    private ReadOnlySpan<byte> BeginNext(int packetSize)
    {
        (var header, _rest) = _waiting.Dequeue();
        _firstPacket.Clear();
        _firstPacket.Write(header);
        _firstPacket.WriteBytes(Take(packetSize - _firstPacket.Length));
        return _firstPacket.Written;
    }

    private ReadOnlySpan<byte> Take(int most)
    {
        var piece = _rest.Span[..Math.Min(most, _rest.Length)];

        // Even an empty slice would keep the whole payload alive.
        _rest = piece.Length < _rest.Length ? _rest[piece.Length..] : default;
        return piece;
    }
}
