using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>
/// A clip while it plays. The main thread sets its pitch and gains; everything else belongs to the speaker's thread.
/// </summary>
internal sealed class Playback(AudioClip clip)
{
    // Reading further ahead would take from a live stream the reserve that carries it over a late packet.
    private const int BlockFrames = 64;

    private const float LowestPitch = 0.1f;
    private const float HighestPitch = 4;

    // Gains are set once a frame and would click if they jumped; this follows them within about 10 ms.
    private const float GainEasing = 0.002f;

    private readonly float[] _block = new float[BlockFrames * clip.Channels];
    private int _nextFrame = BlockFrames;
    private float _before;
    private float _after;
    private float _fraction;
    private Vector2 _easedGains;

    public float Pitch { get; set; }

    /// <summary>Left and right.</summary>
    public Vector2 Gains { get; set; }

    public void AddTo(Span<float> samples)
    {
        var step = Math.Clamp(Pitch, LowestPitch, HighestPitch) * clip.Frequency / AudioSystem.SampleRate;
        var gains = Gains;
        foreach (ref var frame in MemoryMarshal.Cast<float, Vector2>(samples))
        {
            for (_fraction += step; _fraction >= 1; _fraction--)
            {
                (_before, _after) = (_after, ReadFrame());
            }

            _easedGains = Vector2.Lerp(_easedGains, gains, GainEasing);
            frame += _easedGains * float.Lerp(_before, _after, _fraction);
        }
    }

    private float ReadFrame()
    {
        if (_nextFrame == BlockFrames)
        {
            clip.Read(_block);
            _nextFrame = 0;
        }

        var sum = 0f;
        foreach (var sample in _block.AsSpan(_nextFrame++ * clip.Channels, clip.Channels))
        {
            sum += sample;
        }

        return sum / clip.Channels;
    }
}
