namespace Engine.Audio;

/// <summary>Turns speech into Opus packets, at the best quality that the bitrate allows.</summary>
public sealed class OpusEncoder
{
    private const int VoipApplication = 2048;
    private const int SetBitrate = 4002;
    private const int SetComplexity = 4010;
    private const int SetSignal = 4024;
    private const int HighestComplexity = 10;
    private const int VoiceSignal = 3001;

    private readonly byte[] _state;
    private readonly int _channels;

    /// <param name="bitrate">Bits a second.</param>
    public OpusEncoder(int frequency, int channels, int bitrate)
    {
        (_state, _channels) = (Opus.AllocateState(Opus.EncoderSize(channels)), channels);
        Opus.Check(Opus.InitEncoder(_state, frequency, channels, VoipApplication), "the frequency");

        // A bitrate that makes no sense is refused, which leaves the encoder to choose one.
        Opus.ControlEncoder(_state, SetBitrate, bitrate);
        Opus.ControlEncoder(_state, SetComplexity, HighestComplexity);
        Opus.ControlEncoder(_state, SetSignal, VoiceSignal);
    }

    /// <summary>Encodes one frame of 2.5 to 120 ms, and returns the packet's length, or 0 if that failed.</summary>
    public int Encode(ReadOnlySpan<float> samples, Span<byte> packet) =>
        Math.Max(Opus.Encode(_state, samples, samples.Length / _channels, packet, packet.Length), 0);
}
