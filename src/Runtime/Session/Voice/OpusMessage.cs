using Engine.Audio;
using Engine.Networking;

namespace Runtime.Voice;

/// <summary>One encoded frame of a user's voice as it travels, and the names that it travels under.</summary>
public readonly ref struct OpusMessage(int channels, ReadOnlySpan<byte> packet)
{
    public int Channels { get; } = channels;

    public ReadOnlySpan<byte> Packet { get; } = packet;

    /// <summary>The name from the owner of that player object to the server.</summary>
    public static string Retransmit(ulong id) => $"OpusMessageRetransmit{id}";

    /// <summary>The name from the server to those who hear that player object.</summary>
    public static string Decode(ulong id) => $"OpusMessageDecode{id}";

    /// <summary>The packet stays in the reader's memory.</summary>
    /// <exception cref="MalformedMessageException">No recorder can have written the message.</exception>
    public static OpusMessage Read(MessageReader reader)
    {
        var (length, channels, byteCount) = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
        if (length is < 1 or > OpusRecorder.OutputBufferSize || length != byteCount || length != reader.Remaining)
        {
            throw new MalformedMessageException("the length of a voice frame is wrong");
        }

        return channels is >= 1 and <= Opus.MaxChannels
            ? new OpusMessage(channels, reader.ReadBytes(length))
            : throw new MalformedMessageException($"a voice cannot have {channels} channels");
    }

    /// <summary>Replaces what the writer holds.</summary>
    public void WriteTo(MessageWriter writer)
    {
        writer.Clear();
        writer.WriteInt32(Packet.Length);
        writer.WriteInt32(Channels);
        writer.WriteByteArray(Packet);
    }
}
