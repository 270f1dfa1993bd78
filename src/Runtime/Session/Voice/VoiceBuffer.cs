using Engine;
using Engine.Audio;

namespace Runtime.Voice;

/// <summary>
/// Decodes a voice and feeds it to a source. It holds enough back to bridge late packets, and plays faster while it
/// holds so much that the delay would get in the way of talking.
/// </summary>
public sealed class VoiceBuffer
{
    private const int Frequency = AudioSystem.SampleRate;
    private const int LongestPacketFrames = Frequency * 120 / 1000;
    private const int ReserveFrames = Frequency / 10;
    private const int BacklogFrames = Frequency / 2;

    // What arrives beyond this is dropped: either nothing is being played, or it would be hopelessly late.
    private const int CapacityFrames = Frequency * 4;

    private const float CatchUpPitch = 1.5f;
    private const float RecoveryRate = 4;

    private readonly AudioSource _source;
    private readonly OpusDecoder _decoder;
    private readonly float[] _pcmBuffer;
    private readonly SampleQueue _pcmStream;
    private double _time;
    private long _ranDryInFrame;

    // Played ahead of the queue. The speaker's thread has it to itself while the source plays.
    private int _silentSamples;

    public VoiceBuffer(AudioSource source, int channels)
    {
        (_source, _decoder) = (source, new OpusDecoder(Frequency, channels));
        (_pcmBuffer, _pcmStream) = (new float[channels * LongestPacketFrames], new(channels * CapacityFrames));
        source.Clip = new AudioClip("Opus", channels, Frequency, Read);
    }

    public void Add(ReadOnlySpan<byte> packet)
    {
        if (_pcmStream.Count == 0)
        {
            _source.Stop();
            _ranDryInFrame = Clock.FrameCount;
        }

        var decoded = _decoder.Decode(packet, _pcmBuffer);
        _pcmStream.TryEnqueue(_pcmBuffer.AsSpan(0, decoded));

        var queuedFrames = _pcmStream.Count / _decoder.Channels;
        if (_source.IsPlaying)
        {
            _source.Pitch = NextPitch(queuedFrames, decoded / _decoder.Channels);
        }
        else if (queuedFrames >= ReserveFrames)
        {
            // A reserve that came all at once is only the length of somebody's frame, and would be used up just as
            // the next one ends. Waiting that long again leaves a real one.
            _silentSamples = _ranDryInFrame == Clock.FrameCount ? ReserveFrames * _decoder.Channels : 0;
            _source.Pitch = 1;
            _source.Play();
        }

        _time = Clock.RealTime;
    }

    // The steps are limited, or the first packet after a stall would throw the pitch past its goal.
    private float NextPitch(int queuedFrames, int packetFrames)
    {
        var seconds = (float)(Clock.RealTime - _time);
        if (queuedFrames > BacklogFrames)
        {
            return float.Lerp(_source.Pitch, CatchUpPitch, float.Clamp01(seconds));
        }

        return queuedFrames > packetFrames + ReserveFrames
            ? float.Lerp(_source.Pitch, 1, float.Clamp01(RecoveryRate * seconds))
            : 1;
    }

    private void Read(Span<float> samples)
    {
        var silent = Math.Min(_silentSamples, samples.Length);
        _silentSamples -= silent;
        samples.Clear();
        _pcmStream.Dequeue(samples[silent..]);
    }
}
