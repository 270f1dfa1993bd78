namespace Engine.Audio;

/// <summary>Adds up all that plays, on the speaker's thread.</summary>
internal sealed class Mixer
{
    public const int Channels = 2;

    // The main thread takes this only to start or stop a sound, for as long as it takes to change the list.
    private readonly Lock _gate = new();
    private readonly List<Playback> _playing = [];

    public void Add(Playback playback)
    {
        lock (_gate)
        {
            _playing.Add(playback);
        }
    }

    public void Remove(Playback playback)
    {
        lock (_gate)
        {
            _playing.Remove(playback);
        }
    }

    public void Mix(Span<float> samples)
    {
        samples.Clear();
        lock (_gate)
        {
            foreach (var playback in _playing)
            {
                playback.AddTo(samples);
            }
        }

        foreach (ref var sample in samples)
        {
            sample = Math.Clamp(sample, -1, 1);
        }
    }
}
