using Engine.Audio;
using Harness;
using Runtime.Voice;

namespace Benchmarks;

/// <summary>
/// What a talking user's program sends: one frame of its microphone a message, encoded by the program's own encoder at
/// the bitrate that its settings give, as many frames a second as the microphone fills. A second of a tone, as the
/// whole clients' microphones hear, is encoded once and then sent over and over.
/// </summary>
internal sealed class SpokenVoice
{
    private const int FramesASecond = AudioSystem.SampleRate / OpusRecorder.FrameSize;
    private const int Channels = 1;
    private const double Hertz = 220;

    private static readonly Lock Encoding = new();
    private static (int Bitrate, byte[][] Packets)? _encoded;

    private readonly byte[][] _packets;
    private long _sent;
    private double _since = double.NaN;

    public SpokenVoice(int bitrate)
    {
        lock (Encoding)
        {
            if (_encoded is not { } encoded || encoded.Bitrate != bitrate)
            {
                _encoded = encoded = (bitrate, Encode(bitrate));
            }

            _packets = encoded.Packets;
        }
    }

    /// <summary>The mean size of an encoded frame, in bytes.</summary>
    public double MeanPacketBytes => _packets.Average(packet => packet.Length);

    /// <summary>The frames that the microphone has filled since the last call, or since talking began.</summary>
    public IEnumerable<byte[]> TakeDue(double now)
    {
        _since = double.IsNaN(_since) ? now : _since;
        var due = (long)((now - _since) * FramesASecond);
        for (; _sent < due; _sent++)
        {
            yield return _packets[_sent % _packets.Length];
        }
    }

    /// <summary>Talking stops; when it starts again, it starts from then.</summary>
    public void Stop() => (_since, _sent) = (double.NaN, 0);

    private static byte[][] Encode(int bitrate)
    {
        if (!Opus.IsAvailable)
        {
            throw new InvalidOperationException("The voice encoder's library is missing.");
        }

        var encoder = new OpusEncoder(AudioSystem.SampleRate, Channels, bitrate);
        var (frame, packet) = (new float[OpusRecorder.FrameSize], new byte[OpusRecorder.OutputBufferSize]);
        var packets = new byte[FramesASecond][];
        for (var i = 0; i < packets.Length; i++)
        {
            Tone.Fill(frame, Hertz, (long)i * frame.Length);
            var length = encoder.Encode(frame, packet);
            packets[i] = length > 0 ? packet[..length] : throw new InvalidOperationException("A voice frame failed to encode.");
        }

        return packets;
    }
}
