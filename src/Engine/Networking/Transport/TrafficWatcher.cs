using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Engine.Networking;

/// <summary>
/// Sees every datagram on the socket's threads: counts it, and keeps a transfer moving between frames.
/// </summary>
internal sealed class TrafficWatcher() : PacketLayerBase(0)
{
    private const int FullDatagram = 900;

    // A quarter of what may be in flight: the sender never runs dry, and neither side spends its time waking up.
    private const int DatagramsPerAcknowledgement = NetConstants.DefaultWindowSize / 4;

    private int _fullDatagrams;
    private long _bytesSent;
    private long _bytesReceived;
    private long _overtaken;
    private volatile bool _hasBacklog;

    public NetManager? Manager { get; set; }

    public long BytesSent => Interlocked.Read(ref _bytesSent);

    public long BytesReceived => Interlocked.Read(ref _bytesReceived);

    /// <summary>Unreliable calls dropped because a newer one of their kind had come first.</summary>
    public long Overtaken => Interlocked.Read(ref _overtaken);

    /// <summary>Packets are waiting for acknowledgements to make room for them.</summary>
    public bool HasBacklog
    {
        get => _hasBacklog;
        set => _hasBacklog = value;
    }

    // The library keeps 64 packets in flight and both acknowledges and refills only when its timer fires. Waking it
    // as a stream's data or acknowledgements come in makes a transfer many times as fast.
    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        Interlocked.Add(ref _bytesReceived, length);
        if (length >= FullDatagram ? ++_fullDatagrams % DatagramsPerAcknowledgement == 0 : _hasBacklog)
        {
            Manager?.TriggerUpdate();
        }
    }

    public override void ProcessOutBoundPacket(
        ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) =>
        Interlocked.Add(ref _bytesSent, length);

    /// <summary>Counts an unreliable call that came after a newer one of its kind, and was dropped.</summary>
    public void CountOvertaken() => Interlocked.Increment(ref _overtaken);
}
