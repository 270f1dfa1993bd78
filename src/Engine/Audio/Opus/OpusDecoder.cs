namespace Engine.Audio;

/// <summary>Turns Opus packets back into samples, softly clipped to the range from -1 to 1.</summary>
public sealed class OpusDecoder
{
    private readonly byte[] _state;
    private readonly float[] _clipMemory;

    public OpusDecoder(int frequency, int channels)
    {
        (_state, _clipMemory) = (Opus.AllocateState(Opus.DecoderSize(channels)), new float[channels]);
        Channels = channels;
        Opus.Check(Opus.InitDecoder(_state, frequency, channels), "the frequency");
    }

    public int Channels { get; }

    /// <summary>Returns how many samples the packet held, over all channels; 0 if it could not be decoded.</summary>
    public int Decode(ReadOnlySpan<byte> packet, Span<float> samples)
    {
        // To the library an empty packet is a lost one, for which it would make up a whole buffer of sound.
        var frames = packet.IsEmpty
            ? 0
            : Math.Max(Opus.Decode(_state, packet, packet.Length, samples, samples.Length / Channels, 0), 0);
        Opus.SoftClip(samples, frames, Channels, _clipMemory);
        return frames * Channels;
    }
}
